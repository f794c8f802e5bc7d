namespace Vantrel.TestServices;

/// <summary>A contract nothing implements.</summary>
[ServiceIdentifyingType]
public interface IUnimplementedTestService : ICoreService
{
}
