using Engine.UI;

namespace Resort.Game.Framework.Utilities;

public static class ButtonExtensions
{
    /// <summary>Makes <paramref name="newListener"/> run before every listener the button already has.</summary>
    public static void AddListenerToFront(this Button button, Action newListener) => button.OnClick.AddListenerFirst(newListener);
}
