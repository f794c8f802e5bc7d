using Engine;
using Engine.UI;

namespace Resort.Game.Framework.Settings;

/// <summary>An on/off switch that shows one of two authored looks.</summary>
public sealed class StateChangerButton : Behaviour
{
    public GameObject? onState;
    public GameObject? offState;

    public Button? Button { get; private set; }

    protected override void Awake() => Button = GetComponent<Button>();

    public void UpdateButtonState(bool isOnState)
    {
        onState?.SetActive(isOnState);
        offState?.SetActive(!isOnState);
    }
}
