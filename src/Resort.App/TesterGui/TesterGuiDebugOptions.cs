using Engine.Devices;
using Vantrel;
using Vantrel.TesterGUI;

namespace Resort.App.TesterGui;

/// <summary>The "Tester GUI" category of the debug options: opens the tester overlay as an open button would.</summary>
public static class TesterGuiDebugOptions
{
    public const string Category = "Tester GUI";
    public const string OpenOverlay = "Open tester overlay";

    public static void Install() => DebugOptions.Add(OpenOverlay, Open, Category);

    /// <summary>Shows the overlay; nothing when the tester GUI service does not run.</summary>
    public static void Open() => Core.GetService<ITesterGUIService>()?.Show();
}
