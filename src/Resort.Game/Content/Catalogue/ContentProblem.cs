namespace Resort.Game.Content.Catalogue;

/// <summary>A name a data file refers to that no asset carries, or an asset name given twice.</summary>
public sealed record ContentProblem(string File, string Field, string Name, string Kind, string Reason = "names the unknown")
{
    public override string ToString() => $"{File}, {Field}: {Reason} {Kind} \"{Name}\"";
}
