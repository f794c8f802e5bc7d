using Engine;
using Vantrel.FilteredLogger;
using Vantrel.FilteredLogger.Output;
using Vantrel.FilteredLoggerConfigurator;
using Vantrel.Input;
using Vantrel.Serialization;
using Vantrel.Tests.Support;

namespace Vantrel.Tests.Services;

public class FoundationServicesTests
{
    [Fact]
    public void TheInputServiceKeepsOnePersistentEventSystemUntilItStops()
    {
        using var sdk = new SdkHost();
        Core.Load();
        var eventSystem = Core.Input!.EventSystem;

        Assert.NotNull(eventSystem);
        Assert.Equal(InputService.EventSystemObjectName, eventSystem.GameObject.Name);
        sdk.Engine.Register("Elsewhere", _ => { });
        sdk.Engine.Load("Elsewhere");
        Assert.True(EngineObject.IsAlive(eventSystem));

        var input = Core.Input;
        Core.Deinitialize();
        sdk.Engine.Step();
        Assert.False(EngineObject.IsAlive(eventSystem));
        Assert.Null(input.EventSystem);
    }

    [Fact]
    public void WithoutCreateEventSystemNoEventSystemIsMade()
    {
        using var sdk = new SdkHost("{\"inputConfig\":{\"createEventSystem\":false}}");

        Core.Load();

        Assert.True(Core.Input!.IsInitialized);
        Assert.Null(Core.Input.EventSystem);
    }

    [Fact]
    public void NestedActivityEntriesOnlyCountAndTheLastExitCompletes()
    {
        using var sdk = new SdkHost();
        Core.Load();
        var activity = Core.Activity!;
        var results = new List<string>();

        activity.Enter(r => results.Add("enter " + r));
        activity.Enter(r => results.Add("enter again " + r));
        activity.Exit(r => results.Add("exit " + r));
        Assert.True(activity.IsEntered);
        activity.Exit(r => results.Add("last exit " + r));

        Assert.False(activity.IsEntered);
        Assert.Equal(["enter True", "enter again True", "exit True", "last exit True"], results);
        Assert.True(sdk.LogsContain("Activity cannot show ActivityWindow. Reporting successful show anyways."));
        Assert.True(sdk.LogsContain("Activity entered state released. Current entered state is '1'"));
    }

    [Fact]
    public void TheLoggerNodeFollowsTheBuildKindAndRefusesAnUnknownOutput()
    {
        using var sdk = new SdkHost();
        var node = new LoggerConfiguratorConfigNode();
        node.devBuildFilterSettings.outputType = "Vantrel.Nowhere.Output";
        node.releaseBuildFilterSettings.outputType = "Vantrel.Nowhere.Output";

        Assert.Equal(typeof(EngineOutput), node.OutputProviderType);
        Assert.True(sdk.LogsContain("Logger output type 'Vantrel.Nowhere.Output' was not found. Using EngineOutput instead."));
#if DEBUG
        Assert.Equal((Severity)0x7FFFFFFF, node.TypeFilter);
#else
        Assert.Equal(Severity.Warning | Severity.Error, node.TypeFilter);
#endif
        Assert.True(node.DisableBuiltInOutput);
    }

    [Fact]
    public void TheLoggerNodeListsPredefinedThenCustomThenGroupedCategories()
    {
        var node = new LoggerConfiguratorConfigNode();
        node.predefinedCategories.categories.Add(new CategoryConfig { category = "Predefined" });
        node.customCategories.Add(new CategoryConfig { category = "Custom" });
        node.groupedCategories.Add(new CategoryGroup("Group") { categories = [new CategoryConfig { category = "Grouped" }] });

        Assert.Equal(["Predefined", "Custom", "Grouped"], node.Categories.Select(c => c.category));
    }

    [Fact]
    public void APatchOfTheLoggerNodeRaisesTheLoadersChangeOnceWithTheNodeAsBothConfigurationsAndReachesItsCategories()
    {
        using var sdk = new SdkHost();
        Core.Load();
        var loader = new LoggerConfiguratorOutputLoader();
        var node = loader.LoadConfig()!;
        var changes = new List<(ILoggerOutputConfig? New, ILoggerOutputConfig? Old)>();
        loader.LoggerOutputConfigChangedFrom += (n, o) => changes.Add((n, o));

        ConfigTools.ApplyPatch("{\"logger\":{\"customCategories\":{\"0\":{\"category\":\"Vantrel\"}}}}", true);

        Assert.Single(changes);
        Assert.Same(node, changes[0].New);
        Assert.Same(node, changes[0].Old);
        Assert.Equal("Vantrel", node.customCategories.Single().category);
        Assert.Contains("Vantrel", node.Categories.Select(c => c.category));
    }

    [Theory]
    [InlineData("fr-FR", "https://fr.example/privacy", "https://fr.example/privacy?layout=mobile")]
    [InlineData("de-AT", "https://www.islandresort.example/privacy", "https://www.islandresort.example/privacy?layout=mobile")]
    public void ThePrivacyAddressFollowsTheDeviceLanguage(string culture, string expected, string expectedMobile)
    {
        using var sdk = new SdkHost("{\"core_applicationMetadata\":{\"localizedUrls\":[{\"isoLanguageCode\":\"FR\",\"privacyPolicyUrl\":\"https://fr.example/privacy\",\"termsOfServiceUrl\":\"https://fr.example/terms\"}]}}");
        var separator = culture.IndexOf('-');
        SystemLocaleProvider.Apply(culture[..separator], culture[(separator + 1)..]);
        Core.Load();
        var metadata = Core.GetService<IApplicationMetadataService>()!;

        Assert.Equal(expected, metadata.GetPrivacyPolicyUrl());
        Assert.Equal(expectedMobile, metadata.GetPrivacyPolicyUrl(true));
        Assert.Equal(Engine.App.Application.Identifier, metadata.StoreApplicationIdentifier);
    }

    [Theory]
    [InlineData("https://a.example/privacy", "https://a.example/privacy?layout=mobile")]
    [InlineData("https://a.example/privacy?lang=de", "https://a.example/privacy?lang=de&layout=mobile")]
    [InlineData("https://a.example/privacy?", "https://a.example/privacy?layout=mobile")]
    [InlineData("https://a.example/privacy#section-2", "https://a.example/privacy?layout=mobile#section-2")]
    [InlineData("https://a.example/privacy?lang=de#top", "https://a.example/privacy?lang=de&layout=mobile#top")]
    [InlineData("", "")]
    public void TheMobileViewIsAddedAsAQueryParameterBeforeAnyFragment(string address, string expectedMobile)
    {
        using var sdk = new SdkHost("{\"core_applicationMetadata\":{\"privacyPolicyUrl\":" + Json.Enquote(address) + ",\"termsOfServiceUrl\":" + Json.Enquote(address) + ",\"localizedUrls\":[]}}");
        Core.Load();
        var metadata = Core.GetService<IApplicationMetadataService>()!;

        Assert.Equal(expectedMobile, metadata.GetPrivacyPolicyUrl(true));
        Assert.Equal(expectedMobile, metadata.GetTermsOfServiceUrl(true));
        Assert.Equal(address, metadata.GetPrivacyPolicyUrl());
    }

    [Theory]
    [InlineData("de", "", "de")]
    [InlineData("de", "ZZ", "de")]
    [InlineData("pt", "BR", "pt-BR")]
    public void AnUnusableCountryFallsBackToTheLanguageAlone(string language, string country, string expectedCulture)
    {
        SystemLocaleProvider.Apply(language, country);

        Assert.Equal(expectedCulture, SystemLocaleProvider.CultureInfo.Name);
    }

    [Theory]
    [InlineData("7.1.2/rc1", "7.1.2")]
    [InlineData("1.2.3.4.5", "1.2.3.4")]
    [InlineData("beta", "0.0.0")]
    public void ModuleVersionsReadTheNumbersBeforeAnySuffix(string version, string expected)
    {
        Assert.Equal(Version.Parse(expected), new CoreModuleData { version = version }.Version);
    }

    [Theory]
    [InlineData("public", true, false)]
    [InlineData("alpha", false, false)]
    [InlineData("studio", false, true)]
    public void OnlyStreamsOtherThanPublicAndAlphaAreCustom(string stream, bool isPublic, bool isCustom)
    {
        var module = new CoreModuleData { subscriptionStream = stream };

        Assert.Equal(isPublic, module.IsPublicStream);
        Assert.Equal(isCustom, module.IsCustomStream);
    }

    [Fact]
    public void TheModuleTableComesFromTheShippedResourceSortedByDisplayName()
    {
        CoreModuleInfo.Reset();
        Engine.App.Resources.Register(CoreModuleInfo.ResourcePath,
            "[{\"id\":\"b\",\"version\":\"2.0\",\"displayName\":\"Alpha module\",\"subscriptionStream\":\"public\"},{\"id\":\"a\",\"version\":\"1.0\",\"displayName\":\"Zulu module\",\"subscriptionStream\":\"alpha\"}]");
        try
        {
            Assert.True(CoreModuleInfo.HasKey("a"));
            Assert.Equal(["b", "a"], CoreModuleInfo.ModulesSorted.Select(m => m.id));
            Assert.Equal("2.0", CoreModuleInfo.Versions["b"]);
        }
        finally
        {
            Engine.App.Resources.Unregister(CoreModuleInfo.ResourcePath);
            CoreModuleInfo.Reset();
        }
    }
}
