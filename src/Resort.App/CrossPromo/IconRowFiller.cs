using Engine;
using Vantrel.CrossPromo;

namespace Resort.App.CrossPromo;

/// <summary>
/// Fills the empty displays of the debug icon row once a second: each display asks for an icon only when it starts,
/// and the service downloads icons one after another, so a row made early would keep gaps.
/// </summary>
public sealed class IconRowFiller : Behaviour
{
    private const float Interval = 1;
    private float _waited;

    protected override void Update()
    {
        _waited += Time.UnscaledDeltaTime;
        if (_waited < Interval)
            return;
        _waited = 0;
        foreach (var display in GetComponentsInChildren<InteractiveIconsUiSingleDisplay>())
        {
            if (display.Ad is null)
                display.Show();
        }
    }
}
