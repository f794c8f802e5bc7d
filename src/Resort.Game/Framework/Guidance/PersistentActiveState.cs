using System.Globalization;
using Engine;
using Engine.Logging;
using Resort.Game.Framework.Quests.Actions;
using Resort.Game.Framework.Saves;

namespace Resort.Game.Framework.Guidance;

/// <summary>Restores what a quest last showed or hid under its target: the children follow the saved state.</summary>
public sealed class PersistentActiveState : Behaviour
{
    public string targetPointID = "";
    public bool defaultActiveState;

    protected override void Awake()
    {
        var key = SetActiveAction.KeyPrefix + targetPointID;
        var active = SaveService.Get(key, defaultActiveState);
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "<color=cyan>[Kayıt Okuma]</color> Obje: {0} | Aranan Key: {1} | Hafızadan Çekilen Durum: {2}", GameObject.Name, key, active));
        foreach (var child in Transform.Children) child.GameObject.SetActive(active);
    }
}
