using System.Reflection;
using Vantrel.TesterGUI;
using Vantrel.Utility;

namespace Vantrel.Advertisements;

/// <summary>"Advertisements Tester": one sub-panel per ad result type, each driving that unit's controller.</summary>
public class AdvertisementsFoldout : ITesterGUIFoldout
{
    private IElementFactory? _factory;
    private List<IVisualElement> _subElements = [];
    private FillSubscriptions? _fill;

    public string Name => "Advertisements Tester";

    /// <summary>The factory of the last fill, which the sub-panels build under.</summary>
    public IElementFactory? Factory => _factory;

    /// <summary>The sub-panels of the last fill, one per ad result type, in the ad service's order.</summary>
    public IReadOnlyList<IVisualElement> SubElements => _subElements;

    /// <summary>What the last fill subscribed to; released when its showing ends or at the next fill.</summary>
    public FillSubscriptions? Fill => _fill;

    public void FillContent(IElementFactory factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        _fill = FillSubscriptions.Renew(_fill, factory);
        _subElements = [];
        foreach (var resultType in AdvertisementsService.GetAdResultTypes())
        {
            var name = resultType.GetCustomAttribute<AdUnitNameAttribute>()?.adUnitName ?? resultType.Name;
            var panelType = typeof(AdvertisementsControllerFoldout<>).MakeGenericType(resultType);
            if (ReflectionUtility.CreateInstance(panelType, this, name) is IVisualElement subElement)
                _subElements.Add(subElement);
        }

        _factory = factory;
        factory.AddLabel("Available ad units:");
        foreach (var subElement in _subElements)
        {
            if (subElement.GetVisualElement() is { } element)
                factory.Add(element);
        }
    }
}
