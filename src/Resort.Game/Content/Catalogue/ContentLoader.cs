namespace Resort.Game.Content.Catalogue;

/// <summary>Fills a catalogue phase by phase and refuses content with any unresolved or doubled name.</summary>
public static class ContentLoader
{
    public static ContentCatalogue Load(IEnumerable<IContentFile> files)
    {
        var catalogue = new ContentCatalogue();
        foreach (var file in files.OrderBy(f => f.Phase)) file.Load(catalogue);
        catalogue.ThrowIfProblems();
        return catalogue;
    }
}
