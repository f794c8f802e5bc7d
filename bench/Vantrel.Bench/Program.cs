using System.Diagnostics;
using System.Text.Json.Nodes;
using Vantrel.Bench;
using Vantrel.Serialization;

// --sdk-first-start [--straight] [start-up record's directory]
if (args is ["--sdk-first-start", .. var options])
{
    var straight = options.Contains(CoreStartUpBenchmark.StraightOption, StringComparer.Ordinal);
    var profile = options.Where(option => option != CoreStartUpBenchmark.StraightOption).ToArray();
    if (profile.Length > 1)
    {
        Console.Error.WriteLine("Usage: Vantrel.Bench --sdk-first-start [--straight] [start-up record's directory]");
        return 2;
    }
    // As the program does once it owns its data directory: the launch before's record, if any, is replayed.
    if (profile is [var directory])
        Engine.Threading.StartUpProfile.Start(directory);
    return CoreStartUpBenchmark.RunFirstStartOnly(afterPreparation: !straight) ? 0 : 1;
}
if (args is ["--overlay-first-bind"])
    return OverlayFrameBenchmark.RunFirstBindOnly() ? 0 : 1;

// The SDK's start-up first, so that its first start meets a cold process; then its first start in fresh processes.
CoreStartUpBenchmark.Run();
PublishedBuildBenchmark.Run();
OverlayFrameBenchmark.Run();
ModulePanelsBenchmark.Run();
FpsGraphBenchmark.Run();
ConsoleBenchmark.Run();
QueueAnswerBenchmark.Run();
LargeQueueAnswerBenchmark.Run();
// Before the other house-ad bench, so that its interstitial is the process's first.
FirstHouseInterstitialBenchmark.Run();
HouseAdFrameBenchmark.Run();
AnimatedIconsBenchmark.Run();

// Throughput of the SDK's JSON reader (into the property tree) and writer beside System.Text.Json's JsonNode.
const int Rounds = 41;
const int WarmUpRounds = 40;
const double ReaderBar = 1.0;
var document = ConfigurationDocument.Create(1024 * 1024);
var megabytes = document.Length / (1024.0 * 1024.0);

var (sdkRead, nodeRead) = Medians(() => Json.GetPropertyTreeFromJson(document), () => JsonNode.Parse(document));
var tree = Json.GetPropertyTreeFromJson(document);
var node = JsonNode.Parse(document)!;
var (sdkWrite, nodeWrite) = Medians(() => Json.GetJsonFromPropertyTree(tree), () => node.ToJsonString());

Console.WriteLine($"Document: {document.Length:N0} characters ({megabytes:F2} MB), median of {Rounds} rounds after {WarmUpRounds} warm-up rounds");
Print("Read  SDK  Json.GetPropertyTreeFromJson", sdkRead, megabytes);
Print("Read  STJ  JsonNode.Parse              ", nodeRead, megabytes);
Print("Write SDK  Json.GetJsonFromPropertyTree", sdkWrite, megabytes);
Print("Write STJ  JsonNode.ToJsonString       ", nodeWrite, megabytes);
Console.WriteLine($"Writer speed ratio SDK/STJ: {nodeWrite / sdkWrite:F2}");
Bars.AtLeast("Reader speed ratio SDK/STJ, configuration document", nodeRead / sdkRead, ReaderBar);

var records = ConfigurationDocument.CreateManySmallObjects(1024 * 1024);
var recordMegabytes = records.Length / (1024.0 * 1024.0);
var (sdkRecords, nodeRecords) = Medians(() => Json.GetPropertyTreeFromJson(records), () => JsonNode.Parse(records));
Console.WriteLine($"Document of many small records: {records.Length:N0} characters ({recordMegabytes:F2} MB), median of {Rounds} rounds after {WarmUpRounds} warm-up rounds");
Print("Read  SDK  Json.GetPropertyTreeFromJson", sdkRecords, recordMegabytes);
Print("Read  STJ  JsonNode.Parse              ", nodeRecords, recordMegabytes);
Bars.AtLeast("Reader speed ratio SDK/STJ, many small records", nodeRecords / sdkRecords, ReaderBar);
return Bars.Report();

static void Print(string label, double milliseconds, double megabytes) =>
    Console.WriteLine($"{label} {milliseconds,8:F2} ms  {megabytes / (milliseconds / 1000):F0} MB/s");

// Rounds of the two alternate, so that a busy moment of the machine weighs on both alike.
static (double First, double Second) Medians(Func<object?> first, Func<object?> second)
{
    // Enough calls for the tiered compiler to finish optimising both before anything is timed.
    for (var i = 0; i < WarmUpRounds; i++)
    {
        first();
        second();
    }

    Thread.Sleep(200);

    var firstTimes = new double[Rounds];
    var secondTimes = new double[Rounds];
    for (var i = 0; i < Rounds; i++)
    {
        firstTimes[i] = Time(first);
        secondTimes[i] = Time(second);
    }

    Array.Sort(firstTimes);
    Array.Sort(secondTimes);
    return (firstTimes[Rounds / 2], secondTimes[Rounds / 2]);
}

// Each round starts from a collected heap, so no round pays for the garbage of the one before.
static double Time(Func<object?> action)
{
    GC.Collect();
    GC.WaitForPendingFinalizers();
    var stopwatch = Stopwatch.StartNew();
    action();
    return stopwatch.Elapsed.TotalMilliseconds;
}
