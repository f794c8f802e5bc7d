/*
 * Runs the scene yield instructions against a headless engine, once with a real additive load and
 * once with no operation behind them. The first test starts a routine on a Behaviour and steps the
 * host until the code after the yield has run. The second reads KeepWaiting directly, without a
 * routine.
 */
using System.Collections;
using Engine;
using Engine.Logging;
using TestSupport;
using Vantrel.Utility;

namespace Vantrel.Tests.Support;

public class AsyncOperationYieldInstructionTests
{
    [Fact]
    public void ARoutineWaitsForASceneLoadAndSeesItsProgress()
    {
        using var host = new HeadlessHost();
        host.Register("Boot", _ => { });
        host.Register("Island", scene => new GameObject("Palm"));
        host.Load("Boot");
        var runner = new GameObject("Runner").AddComponent<Runner>();
        var progress = new List<float>();
        var finished = false;

        runner.StartRoutine(Wait());
        host.WaitUntil("the routine to finish", () => finished, seen: () => "progress " + string.Join(", ", progress));

        Assert.NotNull(SceneManager.GetSceneByName("Island"));
        Assert.NotEmpty(progress);
        // Comparing the list with its sorted copy shows that progress never falls; equal
        // neighbours are allowed.
        Assert.Equal(progress.Order().ToList(), progress);

        IEnumerator Wait()
        {
            var wait = new WaitForSceneLoad("Island", LoadSceneMode.Additive);
            // Subscribed before the yield, so reports made during the wait reach the list.
            wait.ProgressChangedTo += progress.Add;
            yield return wait;
            finished = true;
        }
    }

    [Fact]
    public void AMissingOperationIsReportedAndDoesNotWait()
    {
        using var host = new HeadlessHost();
        var wait = new WaitForSceneUnload(99);
        // False lets a routine that yields this instruction carry on instead of hanging.
        Assert.False(wait.KeepWaiting);
        Assert.Contains(host.Logs.Entries, e => e.Type == LogType.Error && e.Message == "AsyncOperation that is assigned in the constructor is null. This is not supported.");
        Assert.Contains(host.Logs.Entries, e => e.Type == LogType.Error && e.Message == "AsyncOperation has to be set in the constructor of the AsyncOperationYieldInstruction.");
    }

    public sealed class Runner : Behaviour;
}
