using System.Globalization;
using Engine;
using Engine.Storage;
using SaveWriter;

// A headless engine that saves as fast as it can, as the game does while paying for a building, and reports each
// save once it has returned: the child a test kills in the middle of its writes.
if (args.Length != 1)
{
    Console.Error.WriteLine("Usage: SaveWriter DATA_DIR");
    return 2;
}
EngineLoop.Start(new EngineOptions { DataDirectory = args[0], IsBatchMode = true, Clock = new SteppedClock(), Seed = 1, WriteLogFile = false });
for (var paid = 1; ; paid++)
{
    Prefs.SetInt("paid", paid);
    Prefs.SetString(SaveWriterKeys.Receipt(paid), SaveWriterKeys.ReceiptText(paid));
    Prefs.SetFloat("progress", paid / 1000f);
    Prefs.Save();
    Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"saved {paid}"));
    Console.Out.Flush();
}
