namespace Engine.Animation;

/// <summary>
/// What a figure shows at one moment, read from its animator's parameters: a whole-body stance (null when standing)
/// and what legs and arms do on top of it.
/// </summary>
/// <param name="Stance">Lie, Sit, Swim, Dive or Celebrate; null while standing.</param>
/// <param name="Walking">The walk is on.</param>
/// <param name="WalkSpeed">0..1; scales the bob and the swing.</param>
/// <param name="Carrying">Arms held forward.</param>
/// <param name="Gathering">The tool arm swings.</param>
/// <param name="SwingProgress">0..1 through the swing; 0 and 1 are the moment of the hit.</param>
/// <param name="Opening">0 closed .. 1 open.</param>
/// <param name="StanceProgress">0..1 through a dive or a jump; 0 for lasting stances.</param>
public readonly record struct PoseState(
    Pose? Stance,
    bool Walking,
    float WalkSpeed,
    bool Carrying,
    bool Gathering,
    float SwingProgress,
    float Opening,
    float StanceProgress);
