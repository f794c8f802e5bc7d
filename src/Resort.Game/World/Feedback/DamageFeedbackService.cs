/*
 * Spawns a pooled number near a hit and hands it the damage to show. ShowDamageFeedback places the
 * copy before calling Initialize, because the text's rise starts from the height it has then.
 */
using System.Numerics;
using Engine;
using Resort.Game.Framework.Pools;
using Resort.Game.Framework.Services;
using Resort.Game.World.Characters;
using Resort.Game.World.Tools;

namespace Resort.Game.World.Feedback;

/// <summary>Shows the rising damage numbers of hits: the tool's shown damage with a spread of one either way.</summary>
public sealed class DamageFeedbackService : BaseService<DamageFeedbackService>
{
    public const float PositionSpread = 0.2f;

    public Template? damageFeedbackTextTemplate;

    private ToolManager? _toolManager;

    /// <summary>
    /// Found on first use and then kept; while it is null, each read tries again.
    /// </summary>
    public ToolManager? ToolManager => _toolManager ??= ServiceLocator.HasService<Player>() ? ServiceLocator.GetService<Player>()!.ToolManager : null;

    public void ShowDamageFeedback(Vector3 position)
    {
        if (damageFeedbackTextTemplate is null) return;
        var copy = ObjectPools.Spawn(damageFeedbackTextTemplate, Transform);
        copy.Transform.Position = new Vector3(
            position.X + Spread(),
            position.Y + Spread(),
            position.Z);
        // With no tool manager the base damage is 0.
        var damage = ToolManager?.GetCurrentDamage() ?? 0;
        copy.GetComponent<DamageFeedbackText>()?.Initialize(damage + Chance.Range(-1, 2));
    }

    /// <summary>
    /// At most 0.2 either way, drawn separately for x and y.
    /// </summary>
    private static float Spread() => Chance.Range(-1f, 1f) * PositionSpread;
}
