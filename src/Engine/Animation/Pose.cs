namespace Engine.Animation;

/// <summary>The procedural motions a <see cref="PoseRig"/> can show; content maps animator parameters to them.</summary>
public enum Pose
{
    /// <summary>Bob and leg and arm swing, scaled by the walk speed.</summary>
    Walk,

    /// <summary>The tool arm winds up and strikes on the beat of the gathering hit event.</summary>
    Gather,

    /// <summary>Both arms held forward.</summary>
    Carry,

    /// <summary>On the back, as on a bed or a sunbed.</summary>
    Lie,

    Sit,

    /// <summary>Body low in the water and tilted forward, arms in strokes, legs kicking.</summary>
    Swim,

    /// <summary>One dive forward and down, started by a trigger.</summary>
    Dive,

    /// <summary>The door part swings open on its hinge while the parameter holds.</summary>
    Open,

    /// <summary>One jump with the arms up, started by a trigger.</summary>
    Celebrate,
}
