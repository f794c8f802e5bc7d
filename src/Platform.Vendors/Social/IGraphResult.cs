/*
 * Adds a list and a texture, which SocialResult leaves null.
 */
using Engine.Assets;

namespace Platform.Vendors.Social;

public interface IGraphResult : IResult
{
    IList<object> ResultList { get; }

    Texture2D? Texture { get; }
}
