namespace Vantrel;

/// <summary>Contract of the audio service slot. No implementation ships with this build, so the slot stays empty.</summary>
[ServiceTypeKey("servicesFacade/servicesConfig/audioServiceType", "Vantrel.Audio.AudioService")]
public interface IAudioService : ICoreService
{
}
