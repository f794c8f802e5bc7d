/*
 * Exposes the settings by group, implemented by TesterGUIConfigNode; the properties are read-only
 * but the returned records stay mutable.
 */
namespace Vantrel.TesterGUI;

/// <summary>Read access to the tester GUI's settings records.</summary>
public interface IConfigProvider
{
    DisplayConfiguration DisplayConfiguration { get; }

    FPSCounterSettings FPSCounterSettings { get; }

    GeneralConfiguration GeneralConfiguration { get; }

    LauncherConfiguration LauncherConfiguration { get; }

    ConsoleConfiguration ConsoleConfiguration { get; }

    FoldoutVisibility EnabledStatusConfiguration { get; }

    /// <summary>
    /// TesterGUIConfigNode returns the same object here as from FPSCounterSettings.
    /// </summary>
    FPSCounterSettings FpsCounterSettings { get; }
}
