namespace Vantrel.CrossPromo;

/// <summary>One promoted app of a split page, as its events name it: its tracking links and its id.</summary>
public class WebEventData
{
    public List<string>? links;
    public string? platformId;
}
