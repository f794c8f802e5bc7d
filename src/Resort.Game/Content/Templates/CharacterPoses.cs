using Engine.Animation;

namespace Resort.Game.Content.Templates;

/// <summary>The animator parameters of the game's characters and the poses they show, in one place.</summary>
public static class CharacterPoses
{
    public static PoseMap Map { get; } = new PoseMap()
        .Map("IsWalking", Pose.Walk).WalkSpeedFrom("WalkSpeed")
        .Map("isWalking", Pose.Walk)
        .Map("IsGathering", Pose.Gather)
        .Map("IsCleaning", Pose.Gather)
        .Map("IsServing", Pose.Carry)
        .Map("IsDrinking", Pose.Carry)
        .Map("isRequesting", Pose.Carry)
        .Map("isSleeping", Pose.Lie)
        .Map("isSunbed", Pose.Lie)
        .Map("isSunbedDrink", Pose.Sit)
        .Map("isSwimming", Pose.Swim)
        .Map("Dive", Pose.Dive);
}
