/*
 * Carries a share's answer, adding the post id to the fields that Result copies and prints.
 */
namespace Vantrel.Facebook;

public class ShareResult : Result, IShareResult
{
    public ShareResult(Platform.Vendors.Social.IShareResult result)
        : base(result)
    {
        PostId = result.PostId;
    }

    public string? PostId { get; }

    public override string ToString() => "ShareResult :: PostId=" + PostId + "\n" + base.ToString();
}
