using Resort.Game.Framework.Tutorials;

namespace Resort.Game.Tests.Support;

/// <summary>A tutorial whose start shows the tap hand on its target, or refuses as told.</summary>
public sealed class ScriptedTutorial : BaseTutorial<ScriptedTutorial>
{
    public bool refuse;

    public int Starts { get; private set; }

    protected override bool HandleTutorial()
    {
        Starts++;
        if (refuse) return false;
        ShowTapTutorial(new TutorialProperties());
        return true;
    }

    public override void StopTutorial()
    {
        base.StopTutorial();
        HideTapTutorial();
    }
}
