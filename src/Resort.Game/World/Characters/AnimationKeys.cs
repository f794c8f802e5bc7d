using Engine.Animation;

namespace Resort.Game.World.Characters;

/// <summary>The animator parameters the player, the stations and the guests write, hashed once.</summary>
public static class AnimationKeys
{
    public static readonly int IsWalking = Animator.StringToHash("IsWalking");
    public static readonly int IsGathering = Animator.StringToHash("IsGathering");
    public static readonly int IsCleaning = Animator.StringToHash("IsCleaning");
    public static readonly int IsServing = Animator.StringToHash("IsServing");
    public static readonly int IsDrinking = Animator.StringToHash("IsDrinking");
}
