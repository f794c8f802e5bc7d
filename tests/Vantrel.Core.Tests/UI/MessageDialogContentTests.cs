/*
 * Tests that Validate moves the older label fields of a dialog's content into the newer ones, and
 * that null is refused. The first test validates the same object twice, since content that was
 * already carried over must survive another pass.
 */
using Vantrel.Tests.Support;
using Vantrel.UI;
using Vantrel.UI.PredefinedWindows;

namespace Vantrel.Tests.UI;

#pragma warning disable CS0618 // The older label fields are what validation carries over.
public class MessageDialogContentTests
{
    [Fact]
    public void ValidationCarriesTheOlderLabelsOverOnce()
    {
        var content = new MessageDialogContent
        {
            title = new LabelText { isValueLocalizedStringKey = true, localizedStringKey = "title_key" },
            titleParams = [new LabelText { rawString = "5" }],
            text = new LabelText { rawString = "Body" },
            buttons = [new LabelText { rawString = "OK" }, new LabelText { isValueLocalizedStringKey = true, localizedStringKey = "cancel" }],
            buttonParams = [new LabelText { rawString = "p" }],
        };

        MessageDialogContent.Validate(content);

        // Value gives the key for a localized label and the raw string otherwise.
        Assert.Equal("title_key", content.titleContent.Value);
        Assert.Equal("5", Assert.Single(content.titleContent.localizedTextParams).rawString);
        Assert.Equal("Body", content.textContent.Value);
        Assert.Equal(["OK", "cancel"], content.buttonsContent.Select(b => b.Value));
        // The single button parameter goes to both buttons; it is not matched to them by index.
        Assert.All(content.buttonsContent, b => Assert.Equal("p", Assert.Single(b.localizedTextParams).rawString));
        // The old fields are emptied once moved, which leaves a later pass nothing to copy.
        Assert.Null(content.title);
        Assert.Null(content.buttons);

        // If the second pass copied again, "Body" would replace this edit.
        content.textContent.SetText("Edited");
        MessageDialogContent.Validate(content);
        Assert.Equal("Edited", content.textContent.Value);
    }

    [Fact]
    public void AMissingContentIsAnArgumentError()
    {
        // In reporting mode the error would be reported instead of thrown, and Assert.Throws would
        // fail.
        SdkErrors.Raise();
        Assert.Equal("content", Assert.Throws<ArgumentNullException>(() => MessageDialogContent.Validate(null)).ParamName);
    }
}
#pragma warning restore CS0618
