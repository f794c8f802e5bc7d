namespace Vantrel.CrossPromo;

/// <summary>What the embedded square does after its ad was clicked.</summary>
public enum EmbeddedSquareBehaviourOnClick
{
    DoNothing = 0,
    ShowNextVideo = 1,
    Hide = 2,
}
