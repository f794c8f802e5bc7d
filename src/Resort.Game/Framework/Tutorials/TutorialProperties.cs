using System.Numerics;

namespace Resort.Game.Framework.Tutorials;

/// <summary>Where the hand stands off its target on the screen (x and y), and the text beside it.</summary>
public readonly record struct TutorialProperties(Vector3 offsetInScreenSpace, string? tutorialText = null);
