/*
 * Checks that the installed bootstrap starts the SDK after the Awake hooks of the first loaded
 * scene, with the engine's data path and the main thread known to the SDK by the end. The probe
 * and the success handler write to one shared list, so its order is the order of events.
 */
using Engine;
using Vantrel.Initialization;
using Vantrel.Tests.Support;

namespace Vantrel.Tests.Startup;

public class CoreBootstrapTests
{
    [Fact]
    public void TheSdkStartsOnceTheFirstScenesCreationHooksHaveRun()
    {
        using var sdk = new SdkHost();
        var moments = new List<string>();
        Vantrel.Application.PersistentDataPath = "";
        // Awake has to run after this assignment, or "created" would land in the probe's own
        // default list.
        sdk.Engine.Register("First", _ => new GameObject("Probe").AddComponent<CreationProbe>().Moments = moments);
        CoreBootstrap.Install();
        Core.InitializationSucceeded += OnSucceeded;
        try
        {
            sdk.Engine.Load("First");
        }
        finally
        {
            Core.InitializationSucceeded -= OnSucceeded;
        }

        Assert.Equal(["created", "sdk started"], moments);
        Assert.Equal(Engine.App.Application.PersistentDataPath, Vantrel.Application.PersistentDataPath);
        Assert.True(Utility.ThreadUtility.IsMainThread);

        void OnSucceeded() => moments.Add("sdk started");
    }

    private sealed class CreationProbe : Behaviour
    {
        public List<string> Moments { get; set; } = [];

        protected override void Awake() => Moments.Add("created");
    }
}
