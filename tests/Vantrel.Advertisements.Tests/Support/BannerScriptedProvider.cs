/*
 * Stands in for a banner provider whose show stays silent in the base class, so Show itself
 * reports Showing and tracks OnScreen.
 */
namespace Vantrel.Advertisements.Tests.Support;

/// <summary>A scripted banner provider that records its shows, hides and destroys.</summary>
internal sealed class BannerScriptedProvider : ScriptedProvider<IBannerAdResult>, IAdUnitProvider<IBannerAdResult>, IHideableAdProvider, IDestroyableAdProvider
{
    public BannerScriptedProvider(Outcome prepare = Outcome.Succeed, int prepareFrames = 1)
        : base(placement => new BannerAdResult(placement), prepare, prepareFrames, Outcome.Silent)
    {
    }

    public int Hides { get; private set; }

    public int Destroys { get; private set; }

    public bool OnScreen { get; private set; }

    public bool HideThrows { get; set; }

    /// <summary>
    /// Hides the base method. Because the class lists IAdUnitProvider again, calls through that
    /// interface land here too.
    /// </summary>
    public new void Show(string placement)
    {
        base.Show(placement);
        Report(AdState.Showing);
        OnScreen = true;
    }

    public void Hide()
    {
        // Counted before the throw, so a failing hide is still recorded while OnScreen stays true
        // and no Hidden state is reported.
        Hides++;
        if (HideThrows)
            throw new InvalidOperationException("hide broke");
        OnScreen = false;
        Report(AdState.Hidden);
    }

    public void Destroy()
    {
        Destroys++;
        OnScreen = false;
    }
}
