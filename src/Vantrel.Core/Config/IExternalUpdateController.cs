namespace Vantrel;

/// <summary>A record that may refuse live updates from configuration patches.</summary>
public interface IExternalUpdateController
{
    bool WantsExternalUpdates { get; }
}
