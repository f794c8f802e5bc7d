namespace Vantrel.CrossPromo;

/// <summary>The apps a split page has on the screen.</summary>
public class WebAppImpressEvent
{
    public List<WebEventData>? data;
}
