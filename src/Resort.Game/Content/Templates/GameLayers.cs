/*
 * Ties each layer number to its display name; Register hands both pairs to LayerMask, and
 * NodeTemplates puts the Gatherable number on a node's body and hit shape.
 */
using Engine.Physics;

namespace Resort.Game.Content.Templates;

/// <summary>The game's own physics layers, named at start-up.</summary>
public static class GameLayers
{
    public const int Gatherable = 8;
    public const int TransparentProp = 9;

    public const string GatherableName = "Gatherable";
    public const string TransparentPropName = "TransparentProp";

    public static void Register()
    {
        LayerMask.SetLayerName(Gatherable, GatherableName);
        LayerMask.SetLayerName(TransparentProp, TransparentPropName);
    }
}
