/*
 * Fills a panel with read-only facts about the build and the device, as plain labels or as rows
 * whose value can be copied. The values are read once, while the panel is being filled, so a later
 * change shows only after the next fill.
 */
using Engine.App;
using Engine.Logging;

namespace Vantrel.TesterGUI;

/// <summary>The "Basic App Info" panel: facts about the build and the device.</summary>
public class BasicAppInfoFoldout : ITesterGUIFoldout
{
    public string Name => "Basic App Info";

    public void FillContent(IElementFactory content)
    {
        ArgumentNullException.ThrowIfNull(content);
        content.AddLabel("Current region: " + SystemLocaleProvider.RegionInfo.TwoLetterISORegionName);
        content.AddLabel("System language: " + Engine.App.Application.SystemLanguage);
        content.AddLabel("Platform: " + Engine.App.Application.Platform);
        // The pattern rejects both null and an empty string, so the row is left out when no
        // installer is known.
        if (Engine.App.Application.InstallerName is { Length: > 0 } installer)
            content.AddLabel("Installer: " + installer);
        content.AddLabel("Company name: " + Engine.App.Application.CompanyName);
        content.AddCopiableValue("Product Name", Engine.App.Application.ProductName);
        content.AddCopiableValue("Engine version", Engine.App.Application.EngineVersion);
        content.AddCopiableValue("Operating system", SystemInfo.OperatingSystem);
        content.AddCopiableValue("Version:", Engine.App.Application.Version);
        content.AddCopiableValue("Persistent Data Path", Engine.App.Application.PersistentDataPath);
        content.AddCopiableValue("Console log path", Debug.LogFilePath);
    }
}
