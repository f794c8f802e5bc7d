using System.ComponentModel.DataAnnotations;
using Platform.Device;
using System.Text.Json.Nodes;

namespace Platform.Vendors.Mediation;

/// <summary>
/// One ad-unit id of the network: its fill script (cycled, one step per load: "fill", "no-fill" or an error
/// object with "code" and "message"), load delay, revenue per impression (null serves ads without revenue),
/// display failure, capped placements, the countdown of the full-screen ad and the reward.
/// </summary>
public sealed class MediationAdUnitSettings
{
    public const string FillStep = "fill";
    public const string NoFillStep = "no-fill";

    [Length(1, DeviceLimits.MostEntries)]
    public List<JsonNode?> Fill { get; set; } = [FillStep];

    [Range(0, DeviceLimits.LongestDelaySeconds)]
    public double LoadDelaySeconds { get; set; } = 1;

    [Range(0.0, 1000.0)]
    public double? Revenue { get; set; }

    /// <summary>When set, every show of the unit fails with it.</summary>
    public MediationError? DisplayFailure { get; set; }

    [Length(0, DeviceLimits.MostEntries)]
    public List<string> CappedPlacements { get; set; } = [];

    [Range(0, DeviceLimits.LongestDelaySeconds)]
    public double CountdownSeconds { get; set; } = 5;

    public MediationReward Reward { get; set; } = new();

    /// <summary>The step of the script for the <paramref name="load"/>-th load, counting from 0.</summary>
    internal MediationFillStep StepAt(int load) => Parse(Fill[load % Fill.Count]);

    internal void Check(string id)
    {
        foreach (var step in Fill)
        {
            try
            {
                Parse(step);
            }
            catch (FormatException e)
            {
                throw new FormatException($"adUnits.{id}.fill: {e.Message}", e);
            }
        }
    }

    private static MediationFillStep Parse(JsonNode? step)
    {
        if (step is JsonValue value && value.TryGetValue<string>(out var word))
        {
            if (word == FillStep) return MediationFillStep.Filled;
            if (word == NoFillStep) return MediationFillStep.NoFill;
        }
        if (step is JsonObject error && error["code"] is JsonValue code && code.TryGetValue<int>(out var number)
            && error["message"] is JsonValue message && message.TryGetValue<string>(out var text))
            return MediationFillStep.Failing(new MediationError { Code = number, Message = text });
        throw new FormatException($"a fill step must be \"fill\", \"no-fill\" or {{\"code\": number, \"message\": text}}, not {step?.ToJsonString() ?? "null"}.");
    }
}
