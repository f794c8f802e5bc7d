namespace Vantrel.CrossPromo;

/// <summary>The queue side of the interactive-icons unit.</summary>
public class InteractiveIconsController : AdUnitControllerBase
{
    public InteractiveIconsController(CrossPromoService service)
        : base(service)
    {
    }

    public override AdUnit SupportedAdUnit => AdUnit.InteractiveIcon;
}
