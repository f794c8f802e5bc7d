namespace Engine.Animation;

/// <summary>
/// What a part of a figure is to its <see cref="PoseRig"/>. Limbs turn about their own origin, so a limb is built with
/// its origin at the joint (shoulder, hip, hinge) and its mesh below or beside it.
/// </summary>
public enum PoseRole
{
    Body,
    Head,
    LeftArm,
    RightArm,
    LeftLeg,
    RightLeg,
    Door,
}
