using Vantrel.Advertisements;
namespace Vantrel.BusinessLogic.Tests.Fakes;

/// <summary>A cross-promotion banner provider as one interface, so that a fake can be both.</summary>
public interface ICrossPromoBannerProvider : IAdUnitProvider<IBannerAdResult>, ICrossPromoProvider;
