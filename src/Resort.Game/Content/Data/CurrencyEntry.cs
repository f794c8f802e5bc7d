using Resort.Game.Framework.Currency;

namespace Resort.Game.Content.Data;

/// <summary>A row of currency.json.</summary>
internal sealed record CurrencyEntry(
    string Name,
    CurrencyType currencyType,
    string saveKey,
    int defaultValue,
    bool canBeNegative,
    bool hasTempAmount,
    bool isTempAmountSaved,
    bool canTempAmountBeNegative,
    string icon,
    string flowPieceTemplate,
    FlowEntry defaultFlowProperties);
