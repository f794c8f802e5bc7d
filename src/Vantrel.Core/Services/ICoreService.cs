namespace Vantrel;

/// <summary>Marks a type the start-up engine may create and start.</summary>
public interface ICoreService : ICoreServiceBase
{
}
