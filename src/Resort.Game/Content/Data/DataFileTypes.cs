using System.Text.Json.Serialization;

namespace Resort.Game.Content.Data;

/// <summary>The records of the data files shipped in the game, read by generated code.</summary>
[JsonSerializable(typeof(EventEntry[]))]
[JsonSerializable(typeof(CurrencyEntry[]))]
[JsonSerializable(typeof(PoolEntry[]))]
[JsonSerializable(typeof(SoundsFile))]
[JsonSerializable(typeof(GatherablesFile))]
[JsonSerializable(typeof(ToolsFile))]
[JsonSerializable(typeof(LevelsRow[]))]
[JsonSerializable(typeof(RecipeRow[]))]
[JsonSerializable(typeof(QuestsFile))]
internal sealed partial class DataFileTypes : JsonSerializerContext;
