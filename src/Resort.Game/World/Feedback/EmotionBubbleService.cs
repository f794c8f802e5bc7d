using Engine;
using Resort.Game.Framework.Pools;
using Resort.Game.Framework.Services;

namespace Resort.Game.World.Feedback;

/// <summary>Shows what a guest wants as an icon bubble over it, copied from a template bubble kept in the scene.</summary>
public sealed class EmotionBubbleService : BaseService<EmotionBubbleService>
{
    public enum EmotionType
    {
        NoWater = 0,
        Drink = 1,
    }

    /// <summary>The icon shown for one kind of wish.</summary>
    public sealed record EmotionData(EmotionType emotionType, string? sprite);

    public EmotionData[] emotionDataArray = [];
    public EmotionBubble? emotionBubbleTemplate;

    protected override void Start()
    {
        // The template stays in the scene as the pool's source, never shown itself.
        emotionBubbleTemplate?.GameObject.SetActive(false);
    }

    public EmotionBubble? SpawnEmotionBubble(EmotionType type, Transform parent, bool selfDestroying)
    {
        if (emotionBubbleTemplate is null) return null;
        var icon = Array.Find(emotionDataArray, d => d.emotionType == type)?.sprite;
        var copy = ObjectPools.Spawn(emotionBubbleTemplate.GameObject, parent);
        copy.SetActive(true);
        var bubble = copy.GetComponent<EmotionBubble>()!;
        bubble.Initialize(icon, selfDestroying);
        return bubble;
    }
}
