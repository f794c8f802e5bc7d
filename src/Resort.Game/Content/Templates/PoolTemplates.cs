/*
 * Gathers the templates for pooled objects into one dictionary keyed by template name. Create
 * registers each entry through a local Add that pairs a name with a build callback; the callbacks
 * use Shapes for simple loot, GuestTemplates for guests, QuestGuestTemplates for the coin pickup,
 * and the private helpers here for coins and hit effects. Hit effects also carry a PooledEffect,
 * which despawns them under their PoolKey when the burst is over.
 */
using System.Numerics;
using Engine;
using Engine.Particles;
using Engine.Rendering;
using Resort.Game.Framework.Pools;
using Resort.Game.World.Guests;

namespace Resort.Game.Content.Templates;

/// <summary>The templates of the pooled kinds that need no other asset, by template name: guests, loot, coins, paper and hit effects.</summary>
public static class PoolTemplates
{
    /// <summary>
    /// Holds the same values as GuestTemplates.Cloth but is a separate copy; only entries 0 and 4
    /// are used below.
    /// </summary>
    private static readonly string[] Cloth = ["#FF6B6B", "#4ECDC4", "#FFD166", "#A78BFA", "#F78FB3", "#95E06C"];

    public static IReadOnlyDictionary<string, Template> Create()
    {
        var templates = new Dictionary<string, Template>(StringComparer.Ordinal);
        // Assigns through the indexer, so a repeated name silently replaces the earlier template
        // instead of throwing.
        void Add(string name, Action<GameObject> build) => templates[name] = new Template(name, build);

        Add("Guest_Male", root => Guest(root, Cloth[0], "#E0AC69", 1.8f));
        Add("Guest_Female", root => Guest(root, Cloth[4], "#F1C27D", 1.7f, CustomerGender.Female));
        Add("Loot_WoodLog", root => Shapes.Add(root, "Log", PrimitiveType.Cylinder, Vector3.Zero, new Vector3(0.22f, 0.5f, 0.22f), "#9C6B3F"));
        Add("Loot_StoneChunk", root => Shapes.Add(root, "Stone", PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.35f), "#8C8C8C"));
        Add("Loot_Metal", root => Shapes.Add(root, "Metal", PrimitiveType.Cube, Vector3.Zero, new Vector3(0.3f), "#7D7F86"));
        Add("Loot_Plastic", root => Shapes.Add(root, "Plastic", PrimitiveType.Capsule, Vector3.Zero, new Vector3(0.18f, 0.4f, 0.18f), "#4EA8DE"));
        Add("Loot_Wheel", root => Shapes.Add(root, "Wheel", PrimitiveType.Cylinder, Vector3.Zero, new Vector3(0.45f, 0.1f, 0.45f), "#333333"));
        Add("Piece_ToiletPaper", root => Shapes.Add(root, "Roll", PrimitiveType.Cylinder, Vector3.Zero, new Vector3(0.36f, 0.26f, 0.36f), "#FFFFFF"));
        Add("Coin_Stack", root => Coin(root, 0.45f));
        Add("Coin_Pay", root => Coin(root, 0.4f));
        Add("Coin_Pickup", QuestGuestTemplates.MoneyPickup);
        // Each name is "Vfx_" followed by the key's own name, which is why the prefix seems
        // doubled. Name and key on a line must belong together, since the key decides which pool
        // the effect goes back to.
        Add("Vfx_VFX_HitWood", root => HitEffect(root, PoolKey.VFX_HitWood, "#C8955A"));
        Add("Vfx_VFX_HitStone", root => HitEffect(root, PoolKey.VFX_HitStone, "#B0B0B0"));
        Add("Vfx_VFX_HitMetal", root => HitEffect(root, PoolKey.VFX_HitMetal, "#B5651D"));
        Add("Vfx_VFX_HitNature", root => HitEffect(root, PoolKey.VFX_HitNature, "#6CC24A"));
        return templates;
    }

    private static void Guest(GameObject root, string cloth, string skin, float height, CustomerGender gender = CustomerGender.Male) =>
        GuestTemplates.Build(root, cloth, skin, height, gender);

    private static void Coin(GameObject root, float diameter)
    {
        Shapes.Add(root, "Rim", PrimitiveType.Cylinder, Vector3.Zero, new Vector3(diameter, 0.08f, diameter), "#E0A800");
        // The rim is 0.08 thick, so its top is at 0.04; a face 0.01 thick centred at 0.045 rests
        // exactly on it and shows from above only.
        Shapes.Add(root, "Face", PrimitiveType.Cylinder, new Vector3(0, 0.045f, 0), new Vector3(diameter * 0.8f, 0.01f, diameter * 0.8f), "#FFD23F");
    }

    private static void HitEffect(GameObject root, PoolKey key, string hex)
    {
        var emitter = root.AddComponent<ParticleEmitter>();
        emitter.Looping = false;
        // Shares its length with the wait in PooledEffect. The longest particle life, 0.55
        // seconds, is below that 0.6, so the burst has faded before the object is despawned;
        // raising the lifetime past it would cut particles off.
        emitter.Duration = PooledEffect.BurstSeconds;
        emitter.RateOverTime = 0f;
        emitter.Bursts.Add(new ParticleBurst(0f, 12));
        emitter.StartLifetime = new FloatRange(0.3f, 0.55f);
        emitter.StartSpeed = new FloatRange(2f, 4f);
        emitter.StartSize = new FloatRange(0.08f, 0.16f);
        emitter.StartColor = Color.FromHex(hex);
        emitter.GravityModifier = 1f;
        emitter.Shape = EmitterShape.Sphere;
        emitter.ShapeRadius = 0.2f;
        // Setting the key after the component is added is in time, because the return routine
        // reads it only after its wait.
        root.AddComponent<PooledEffect>().poolKey = key;
    }
}
