namespace Vantrel.Privacy;

/// <summary>A component whose work depends on a consent that it evaluates itself.</summary>
public interface IConsentConsumer
{
    bool HasConsent { get; }

    event Action<bool> HasConsentChanged;
}
