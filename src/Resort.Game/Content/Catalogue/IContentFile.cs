namespace Resort.Game.Content.Catalogue;

/// <summary>One source of assets: adds its own to the catalogue and resolves the names it refers to.</summary>
public interface IContentFile
{
    string FileName { get; }

    ContentPhase Phase { get; }

    void Load(ContentCatalogue catalogue);
}
