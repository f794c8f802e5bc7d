namespace Resort.Game.Framework.Services;

/// <summary>The service instances of one engine run, by the type they registered under.</summary>
internal sealed class ServiceRegistry : Dictionary<Type, object>;
