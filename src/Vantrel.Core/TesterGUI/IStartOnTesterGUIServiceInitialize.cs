namespace Vantrel.TesterGUI;

/// <summary>A panel that wants to hear when the overlay service created it and when it is deinitialised.</summary>
public interface IStartOnTesterGUIServiceInitialize
{
    void OnInitialize();

    void OnDeinitialize();
}
