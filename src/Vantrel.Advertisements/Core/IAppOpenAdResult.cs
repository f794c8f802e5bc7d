namespace Vantrel.Advertisements;

/// <summary>The app-open format: vocabulary only, since no controller class exists for it.</summary>
[AdUnitName("AppOpen")]
public interface IAppOpenAdResult : IAdResult
{
}
