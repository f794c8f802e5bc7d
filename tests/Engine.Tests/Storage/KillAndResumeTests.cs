/*
 * Compares a killed engine run with an orderly restart by what Prefs holds afterwards. The host
 * field starts a run before each test, which is what lets the tests use Prefs and GameObject
 * straight away. Payer writes some values before its Save and one after it, so that a kill
 * separates what was saved from what was not.
 */
using Engine.Storage;
using TestSupport;

namespace Engine.Tests.Storage;

public sealed class KillAndResumeTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_killed_run_keeps_every_saved_value_loses_the_unsaved_ones_and_runs_no_hooks()
    {
        var hooks = new List<string>();
        var payer = new GameObject("Payer").AddComponent<Payer>();
        payer.Hooks = hooks;
        _host.Step(30);
        Assert.Equal(30, payer.Paid);

        _host.Kill();
        // A kill must look like a dead process: no quit, pause, disable or destroy hook may run.
        Assert.Empty(hooks);
        Assert.False(Prefs.IsOpen);

        _host.Restart();
        Assert.Equal(30, Prefs.GetInt("paid"));
        Assert.Equal(29 * 0.5f, Prefs.GetFloat("progress"));
        // Set after the last save: the kill lost it, and kept the one the last save took along.
        Assert.Equal(29, Prefs.GetInt("pending"));
        // The clock resumes where the killed run left it, thirty default frames after the start,
        // with one millisecond allowed for rounding.
        Assert.Equal(HeadlessHost.DefaultWallClockStart.AddSeconds(30 * HeadlessHost.DefaultDelta), Time.UtcNow, TimeSpan.FromMilliseconds(1));
    }

    [Fact]
    public void An_orderly_restart_keeps_what_was_set_but_not_saved()
    {
        // Nothing calls Save here, so the value survives only if Restart closes the old run
        // properly.
        Prefs.SetInt("pending", 5);
        _host.Restart();
        Assert.Equal(5, Prefs.GetInt("pending"));
    }

    /// <summary>Pays one unit a frame and saves it, as a construction site does, with one more write left unsaved.</summary>
    private sealed class Payer : Behaviour
    {
        public List<string> Hooks { get; set; } = [];

        public int Paid { get; private set; }

        protected internal override void Update()
        {
            // Written before Paid goes up, so progress trails by one unit: frame 30 saves 29 * 0.5
            // = 14.5 beside a paid value of 30.
            Prefs.SetFloat("progress", Paid * 0.5f);
            Paid++;
            Prefs.SetInt("paid", Paid);
            Prefs.Save();
            Prefs.SetInt("pending", Paid);
        }

        protected internal override void OnApplicationQuit() => Hooks.Add("quit");

        protected internal override void OnApplicationPause(bool paused) => Hooks.Add("pause");

        protected internal override void OnDisable() => Hooks.Add("disable");

        protected internal override void OnDestroy() => Hooks.Add("destroy");
    }
}
