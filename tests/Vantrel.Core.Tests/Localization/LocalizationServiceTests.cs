/*
 * Runs the localization and data commands against a started SDK, once with test services
 * configured and once without any. Parameters travel as components: a test fills one in and hands
 * it to a command, which passes it to the service held by Core. LocalizedText then translates
 * through the same localization service. Core.Load must come before the commands, since it brings
 * the services up from the configuration.
 */
using Vantrel.Localization;
using Vantrel.Tests.Support;
using Vantrel.TestServices;
using Vantrel.Utility;

namespace Vantrel.Tests.Localization;

public class LocalizationServiceTests
{
    /// <summary>
    /// The services are chosen by full type name, so renaming or moving either test class means
    /// changing this string too.
    /// </summary>
    private const string ServicesConfig =
        "{\"servicesFacade\":{\"servicesConfig\":{\"localizationServiceType\":\"Vantrel.TestServices.TestLocalizationService\",\"dataServiceType\":\"Vantrel.TestServices.TestDataService\"}}}";

    [Fact]
    public void CommandsReachTheRunningServicesAndTextsTranslateThroughThem()
    {
        using var sdk = new SdkHost(ServicesConfig);
        Core.Load();
        var languageParam = NewComponent<LanguageParam>();
        languageParam.language = "tr";
        LocalizationCommands.SetActiveLanguage(languageParam);
        Assert.Equal("tr", Core.Localization!.ActiveLanguage);

        var text = new LocalizedText();
        text.SetKey("greeting");
        Assert.Equal("tr:greeting", text.Value);
        // A parameter marked as a key is translated itself, giving "tr:name", while the other is
        // inserted literally as "3".
        text.SetParameterValue(0, "name", isKey: true);
        text.SetParameterValue(1, "3", isKey: false);
        Assert.Equal("tr:greeting[tr:name,3]", text.Value);
        // The parameters survive the change from key to text: {1} becomes "3" and {0} becomes
        // "tr:name".
        text.SetText("{1} of {0}");
        Assert.Equal("3 of tr:name", text.Value);
        // Only parameters 0 and 1 exist, so the placeholder is left in the text without an error.
        text.SetText("{9} stays");
        Assert.Equal("{9} stays", text.Value);

        var stringParam = NewComponent<SetStringPropertyParam>();
        (stringParam.container, stringParam.key, stringParam.value) = ("profile", "name", "Ada");
        DataCommands.SetStringProperty(stringParam);
        var boolParam = NewComponent<SetBoolPropertyParam>();
        (boolParam.container, boolParam.key, boolParam.value) = ("profile", "adult", true);
        DataCommands.SetBoolProperty(boolParam);
        var data = (TestDataService)Core.Data!;
        Assert.Equal("Ada", data.Properties[("profile", "name")]);
        Assert.Equal(true, data.Properties[("profile", "adult")]);
    }

    [Fact]
    public void WithoutTheServicesCommandsAreRefusedAndKeysStandUntranslated()
    {
        using var sdk = new SdkHost();
        Core.Load();
        SdkErrors.Raise();
        Assert.Throws<InvalidOperationException>(() => LocalizationCommands.SetActiveLanguage(NewComponent<LanguageParam>()));
        Assert.Throws<InvalidOperationException>(() => DataCommands.SetBoolProperty(NewComponent<SetBoolPropertyParam>()));
        // With no service to ask, the key itself becomes the value.
        var text = new LocalizedText();
        text.SetKey("greeting");
        Assert.Equal("greeting", text.Value);
    }

    /// <summary>
    /// A component needs an object to live on, so each parameter gets a fresh one named after its
    /// type.
    /// </summary>
    private static T NewComponent<T>() where T : Engine.Behaviour, new() => new Engine.GameObject(typeof(T).Name).AddComponent<T>();
}
