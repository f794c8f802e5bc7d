/*
 * Carries the answer to an invitation on top of the fields that Result copies.
 */
namespace Vantrel.Facebook;

public class InviteResult : Result, IInviteResult
{
    public InviteResult(Platform.Vendors.Social.IAppRequestResult result)
        : base(result)
    {
        RequestId = result.RequestID;
        // Copied into an array so the recipients are read from the SDK's result just once, not
        // each time they are enumerated.
        Recipients = result.To.ToArray();
    }

    public string? RequestId { get; }

    public IEnumerable<string> Recipients { get; }

    public override string ToString() => string.Format(System.Globalization.CultureInfo.InvariantCulture,
        "{0} :: RequestId={1}, Recipients={2}\n{3}", nameof(InviteResult), RequestId, string.Join(", ", Recipients), base.ToString());
}
