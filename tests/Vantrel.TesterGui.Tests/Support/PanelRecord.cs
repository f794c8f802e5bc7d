namespace Vantrel.TesterGUI.Tests.Support;

/// <summary>What the test assembly's panels were asked to do in the current test.</summary>
internal static class PanelRecord
{
    public static readonly List<string> Fills = [];

    public static int Created;

    public static int Initialized;

    public static int Deinitialized;

    /// <summary>Runs inside the slow panel's fill, so that a test can move the clock there.</summary>
    public static Action? DuringSlowFill;

    public static void Clear()
    {
        Fills.Clear();
        Created = Initialized = Deinitialized = 0;
        DuringSlowFill = null;
    }
}
