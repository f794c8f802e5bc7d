/*
 * Offers IEngineHostService under an obsolete name, adding no members.
 */
namespace Vantrel;

[Obsolete("IEngineHostModule is obsolete. Use IEngineHostService instead.")]
public interface IEngineHostModule : IEngineHostService
{
}
