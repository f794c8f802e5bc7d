/*
 * Graph request answer: a list, plus a texture that may be null.
 */
using Engine.Assets;

namespace Vantrel.Facebook;

public interface IGraphApiResult : IResult
{
    IList<object> ResultList { get; }

    Texture2D? Texture { get; }
}
