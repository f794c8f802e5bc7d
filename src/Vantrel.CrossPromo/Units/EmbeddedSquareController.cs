namespace Vantrel.CrossPromo;

/// <summary>The queue side of the embedded-square unit.</summary>
public class EmbeddedSquareController : AdUnitControllerBase
{
    public EmbeddedSquareController(CrossPromoService service)
        : base(service)
    {
    }

    public override AdUnit SupportedAdUnit => AdUnit.EmbeddedSquare;
}
