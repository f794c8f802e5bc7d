/*
 * Runs a routine that activates the listed objects in array order, and deactivates them all when
 * disabled. With the default delay, three objects start at 0, 0.5 and 1 s.
 */
using System.Collections;
using Engine;
using Resort.Game.Framework.Utilities;

namespace Resort.Game.Framework.WorldUI;

/// <summary>Turns its water objects on one after another while enabled.</summary>
public sealed class WaterFlowManager : Behaviour
{
    public GameObject?[] waterObjects = [];
    public float delayBetweenFlows = 0.5f;
    private Routine? _flow;

    protected override void OnEnable() => _flow = StartRoutine(Flow());

    protected override void OnDisable()
    {
        // Stopped first, so the routine cannot activate another object afterwards.
        StopRoutine(_flow);
        _flow = null;
        foreach (var water in waterObjects) water?.SetActive(false);
    }

    private IEnumerator Flow()
    {
        foreach (var water in waterObjects)
        {
            // An empty entry is passed over without costing a delay.
            if (water is null) continue;
            water.SetActive(true);
            yield return Helpers.GetWait(delayBetweenFlows);
        }
    }
}
