namespace Vantrel.TestServices;

/// <summary>A slot without a default: it joins the start-up only when the configuration names an implementation.</summary>
[ServiceTypeKey("servicesFacade/servicesConfig/testSlotServiceType")]
public interface ITestSlotService : ICoreService
{
}
