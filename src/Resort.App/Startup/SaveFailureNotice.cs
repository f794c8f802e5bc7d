using Engine.Storage;
using Engine.Threading;
using Platform.Device;

namespace Resort.App.Startup;

/// <summary>Tells the player, on the screen, that saves have started failing; the store has logged the cause already.</summary>
public static class SaveFailureNotice
{
    public static string Text(string cause) => $"The game could not be saved: {cause} Progress is kept and saved as soon as there is room.";

    public static void Install() => Prefs.Store.WriteFailed += Show;

    private static void Show(string cause)
    {
        void Display() => SimulatedDevice.Current?.Notices.Display(Text(cause));
        if (MainThread.IsMainThread) Display();
        else MainThread.Post(Display);
    }
}
