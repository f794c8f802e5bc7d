using Engine;
using Engine.UI;
using Resort.Game.Framework.Currency;
using TestSupport;

namespace Resort.Game.Tests.Support;

public static class SceneLookups
{
    /// <summary>The text of a Text element, or the sprite name of an Image, found by a "Parent/Child" path.</summary>
    public static string GetText(this HeadlessHost host, string path)
    {
        var names = path.Split('/');
        var start = EngineObject.FindObjectsOfType<RectTransform>(includeInactive: true).First(r => r.GameObject.Name == names[0]).Transform;
        foreach (var name in names.Skip(1)) start = start.Find(name) ?? throw new InvalidOperationException($"No {name} under {start.GameObject.Name}.");
        return start.GetComponent<Text>()?.Value ?? start.GetComponent<Image>()?.SpriteName ?? "";
    }

    /// <summary>Coin pieces flying now: the active children of the currency service.</summary>
    public static int FlyingPieces(this CurrencyService service)
    {
        var count = 0;
        for (var i = 0; i < service.Transform.ChildCount; i++)
            if (service.Transform.GetChild(i).GameObject.ActiveSelf) count++;
        return count;
    }

    /// <summary>The settings popup on screen now, or none.</summary>
    public static Resort.Game.Framework.Settings.SettingsPopup? TryFindPopup(this HeadlessHost host) =>
        EngineObject.FindObjectOfType<Resort.Game.Framework.Settings.SettingsPopup>();
}
