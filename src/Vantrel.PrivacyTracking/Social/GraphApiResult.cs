/*
 * Carries a graph request's answer, adding a list and an optional texture to the fields that
 * Result copies.
 */
using Engine.Assets;

namespace Vantrel.Facebook;

public class GraphApiResult : Result, IGraphApiResult
{
    public GraphApiResult(Platform.Vendors.Social.IGraphResult result)
        : base(result)
    {
        // Copies the list itself; its elements and the texture remain shared with the SDK's
        // result.
        ResultList = [.. result.ResultList];
        Texture = result.Texture;
    }

    public IList<object> ResultList { get; }

    public Texture2D? Texture { get; }

    public override string ToString() => string.Format(System.Globalization.CultureInfo.InvariantCulture,
        "{0} :: HasTexture={1}\n{2}", nameof(GraphApiResult), Texture is not null, base.ToString());
}
