namespace Vantrel;

/// <summary>Contract of the UI service slot. No implementation ships with this build, so the slot stays empty.</summary>
[ServiceTypeKey("servicesFacade/servicesConfig/uiModuleType", "Vantrel.UI.UIService")]
public interface IUIService : ICoreService
{
    /// <summary>The window registered under the key, or none.</summary>
    UI.IWindow? GetWindow(string windowKey);
}
