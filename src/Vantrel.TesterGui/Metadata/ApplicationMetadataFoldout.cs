/*
 * Lists the app identifier, the store identifier and the App Store id as copiable rows. The
 * service and the configuration node come from two lookup functions, run at each fill, so values
 * that appear after construction are picked up by the next drawing.
 */
namespace Vantrel.TesterGUI;

/// <summary>The "Application Metadata" panel: the app's identifiers, each with "Copy".</summary>
public class ApplicationMetadataFoldout : ITesterGUIFoldout
{
    private readonly Func<IApplicationMetadataService?> _findService;
    private readonly Func<ApplicationMetadataConfigNode?> _findNode;

    public ApplicationMetadataFoldout()
        : this(() => Core.GetService<IApplicationMetadataService>(), FindNode)
    {
    }

    /// <summary>
    /// Takes the lookups as arguments, so the panel can be filled without the core's services.
    /// </summary>
    internal ApplicationMetadataFoldout(Func<IApplicationMetadataService?> findService, Func<ApplicationMetadataConfigNode?> findNode)
    {
        _findService = findService;
        _findNode = findNode;
    }

    public string Name => "Application Metadata";

    public void FillContent(IElementFactory factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        factory.AddCopiableValue("App identifier", Engine.App.Application.Identifier);
        // A missing service and a null identifier both lead to the label.
        if (_findService()?.StoreApplicationIdentifier is { } storeIdentifier)
            factory.AddCopiableValue("StoreApplicationIdentifier", storeIdentifier);
        else
            factory.AddLabel("StoreApplicationIdentifier: No metadata service or value not set");
        // Without a node the row is left out, with no label in its place.
        if (_findNode() is { } node)
            factory.AddCopiableValue("AppStore Id (meta)", node.appStoreId);
    }

    /// <summary>
    /// Checks the key before deserializing, so a missing configuration or key gives null.
    /// </summary>
    private static ApplicationMetadataConfigNode? FindNode() =>
        Core.Config is { } config && config.ContainsPropertyTreeKey(ApplicationMetadataConfigNode.ConfigKey)
            ? config.GetDeserializedPropertyTree<ApplicationMetadataConfigNode>(ApplicationMetadataConfigNode.ConfigKey)
            : null;
}
