/*
 * Tests the two inspector panels, which list the loaded scenes' objects and build sections for
 * their components. Basic Inspector makes editors and buttons from a component's fields and
 * methods, while Inspector relies on IComponentFoldout plug-ins. The constructor loads a small
 * scene, Open then starts the host and fills one panel, and OpenComponent walks down from object
 * to component. Sections are built on first opening, so the levels must be opened from the outside
 * in.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Engine;
using Engine.Logging;
using Engine.Rendering;
using Engine.UIToolkit;
using Vantrel.TesterGUI.Tests.Panels;
using Vantrel.TesterGUI.Tests.Support;
using Vantrel.Utility;

namespace Vantrel.TesterGUI.Tests.Inspector;

public sealed class InspectorTests : IDisposable
{
    /// <summary>
    /// The configuration is edited before the host uses it, replacing the foldout list so that both
    /// inspector panels are enabled.
    /// </summary>
    private readonly ServiceHost _host = new(node => node["enabledStatusConfiguration"]!["foldoutStatus"] =
        JsonNode.Parse("""[ { "foldoutName": "BasicInspectorFoldout", "enabled": true }, { "foldoutName": "InspectorFoldout", "enabled": true } ]"""));

    public InspectorTests()
    {
        // Calls is static and outlives a test instance, so calls recorded by an earlier test have
        // to be removed.
        InspectedProbe.Calls.Clear();
        _host.Engine.Register("Island", _ =>
        {
            var palm = new GameObject("Palm");
            palm.AddComponent<InspectedProbe>();
            foreach (var leaf in new[] { "Leaf A", "Leaf B", "Leaf C" })
                new GameObject(leaf).Transform.SetParent(palm.Transform);
            // The three scale values feed the slider-range test: zero, one and a larger number
            // give clearly different bounds.
            new GameObject("Rock").Transform.LocalScale = new Vector3(0, 1, 4);
            new GameObject("Main Camera").AddComponent<Camera>();
            // DuplicateProbe is the component for which two plug-ins compete.
            new GameObject("Crate").AddComponent<DuplicateProbe>();
        });
        _host.Engine.Register("Beach", _ => new GameObject("Towel"));
        _host.Engine.Load("Island");
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void OneSceneListsItsRootObjectsDirectlyAndTwoGetASectionEach()
    {
        Open("Basic Inspector");
        var panel = _host.Panel("Basic Inspector");
        Assert.Contains(panel.Query<Label>(), l => l.text == "This foldout allows you to enable/disable game objects, but can be extended for other uses");
        // The number in a title counts the children; an object without any has its name followed
        // by a space, which lookups must include.
        Assert.Equal(["Palm (3)", "Rock ", "Main Camera ", "Crate "], Sections(panel));

        // Additive loading keeps Island in place. The view is then hidden and opened again so that
        // the panel is filled from both scenes.
        _host.Engine.Load("Beach", LoadSceneMode.Additive);
        _host.Service.Hide();
        _host.Open();
        _host.ClickHeader("Basic Inspector");

        Assert.Equal(["Island", "Beach"], Sections(_host.Panel("Basic Inspector")));
        Assert.Equal(["Towel "], Sections(_host.Panel("Basic Inspector").Section("Beach")));
        Assert.DoesNotContain(_host.Panel("Inspector").Query<Label>(), l => l.text!.StartsWith("This foldout", StringComparison.Ordinal));
    }

    [Fact]
    public void AnObjectsSectionIsBuiltOnceWhenFirstOpenedAndSwitchesTheObject()
    {
        Open("Basic Inspector");
        var palm = _host.Panel("Basic Inspector").Section("Palm (3)");
        // Nothing is built before the first opening, which keeps a large scene from creating all
        // its controls at once.
        Assert.Equal(0, palm.childCount);

        palm.value = true;
        // Counting all descendants, not just direct children, would also reveal content added
        // twice at a deeper level.
        var built = palm.Query<VisualElement>().Count;
        palm.value = false;
        palm.value = true;

        Assert.Equal(built, palm.Query<VisualElement>().Count);
        Assert.Equal(["[Components (2)]", "[Children (3)]"], Sections(palm));
        var children = palm.Section("[Children (3)]");
        Assert.Equal(["Leaf A ", "Leaf B ", "Leaf C "], Sections(children));
        // Laziness holds at every level tried here: opening the parent creates the leaf's header
        // but not its content.
        Assert.Equal(0, children.Section("Leaf A ").childCount);

        // Comparing the parent picks the object's own switch and passes over toggles nested in
        // deeper sections.
        var active = palm.Query<Toggle>().First(t => t.parent == palm.contentContainer);
        Assert.True(active.value);
        active.value = false;
        // The pattern accepts both a null result and an object that is found but inactive.
        Assert.False(GameObject.Find("Palm") is { ActiveSelf: true });
    }

    [Fact]
    public void FieldsGetEditorsAndMethodsGetButtons()
    {
        Open("Basic Inspector");
        var probe = EngineObject.FindObjectsOfType<InspectedProbe>().Single();
        var section = OpenComponent(_host.Panel("Basic Inspector"), "Palm (3)", "[InspectedProbe]");

        // ToDictionary throws on a repeated label, so each field must have one slider at most.
        var sliders = section.Query<Slider>().ToDictionary(s => s.label!);
        Assert.Equal((0f, 100f, 0f), (sliders["speed"].lowValue, sliders["speed"].highValue, sliders["speed"].value));
        Assert.Equal((0f, 1f, 0f), (sliders["ratio"].lowValue, sliders["ratio"].highValue, sliders["ratio"].value));
        sliders["speed"].value = 12.5f;
        // 0.9 leaves count at 0, so the fraction is cut off and not rounded up to 1.
        sliders["count"].value = 0.9f;
        Assert.Equal((12.5f, 0), (probe.speed, probe.count));
        var open = section.Query<Toggle>().Single(t => t.text == "open");
        Assert.True(open.value);
        open.value = false;
        Assert.False(probe.open);
        // The text field is shown as a plain label with its value and gets no editor.
        Assert.Contains(section.Query<Label>(), l => l.text == "label: palm");

        var buttons = section.Query<Engine.UIToolkit.Button>().Select(b => b.text).ToList();
        Assert.Equal(["Wave", "Fail"], buttons);
        _host.ClickInView(section.Button("Wave"));
        _host.ClickInView(section.Button("Fail"));
        // Fail leaves no entry here; its exception is caught and logged, so a failing method does
        // not break the panel.
        Assert.Equal(["Wave"], InspectedProbe.Calls);
        Assert.True(_host.LogsContain(LogType.Log, "[BasicInspectorFoldout] exception when invoking method from button : "), _host.AllLogs());
    }

    [Fact]
    public void TheInspectorDrawsComponentsThroughTheirPlugIns()
    {
        Open("Inspector");
        var panel = _host.Panel("Inspector");

        var palm = panel.Section("Palm (3)");
        palm.value = true;
        // The title counts both components, although only Transform has a plug-in. The probe gets
        // a label in place of a section.
        var components = palm.Section("[Components (2)]");
        Assert.Equal(["[Transform]"], Sections(components));
        Assert.Contains(components.Query<Label>(), l => l.text == "[InspectedProbe] Component foldout not declared");

        var camera = EngineObject.FindObjectsOfType<Camera>().Single();
        var fov = OpenComponent(panel, "Main Camera ", "[Camera]").Query<Slider>().Single(s => s.label == "Fov");
        Assert.Equal((0f, 360f, 60f), (fov.lowValue, fov.highValue, fov.value));
        fov.value = 90;
        Assert.Equal(90f, camera.FieldOfView);
    }

    /// <summary>
    /// Scale runs from half to double the value, so 4 gives 2 to 8 and 0 collapses to an empty
    /// range. Position runs 2 to either side of its value.
    /// </summary>
    [Theory]
    [InlineData("Scale X", 0f, 0f, 0f)]
    [InlineData("Scale Y", 0.5f, 2f, 1f)]
    [InlineData("Scale Z", 2f, 8f, 4f)]
    [InlineData("Pos X", -2f, 2f, 0f)]
    public void TheTransformPlugInBoundsScaleAndPositionAroundTheirValues(string label, float low, float high, float value)
    {
        Open("Inspector");
        var rock = GameObject.Find("Rock")!.Transform;

        var slider = OpenComponent(_host.Panel("Inspector"), "Rock ", "[Transform]").Query<Slider>().Single(s => s.label == label);

        Assert.Equal((low, high, value), (slider.lowValue, slider.highValue, slider.value));
        // The midpoint differs from the start for Scale Y (1.25) and Scale Z (5), so those cases
        // prove that the write arrives.
        slider.value = (low + high) / 2;
        var changed = label.StartsWith("Scale", StringComparison.Ordinal) ? rock.LocalScale : rock.LocalPosition;
        // The last letter of the label names the axis to read back.
        var axis = label[^1] switch { 'X' => changed.X, 'Y' => changed.Y, _ => changed.Z };
        Assert.Equal((low + high) / 2, axis);
    }

    [Fact]
    public void OfTwoOrdinaryPlugInsTheLaterWinsAndAnOverridableOneGivesWay()
    {
        // Reflection promises no fixed order of types, so the expected winners are computed from
        // the order found in this run.
        var order = ReflectionUtility.GetInheritingTypes(typeof(IComponentFoldout)).ToList();
        var expectedDuplicate = order.IndexOf(typeof(FirstDuplicatePlugIn)) > order.IndexOf(typeof(SecondDuplicatePlugIn)) ? "first plug-in" : "second plug-in";
        // For the camera pair the earlier type stays: the Fov slider is expected exactly when
        // CameraFoldout precedes OverridableCameraPlugIn.
        var expectedCamera = order.IndexOf(typeof(CameraFoldout)) < order.IndexOf(typeof(OverridableCameraPlugIn));
        Open("Inspector");

        var crate = OpenComponent(_host.Panel("Inspector"), "Crate ", "[DuplicateProbe]");
        var camera = OpenComponent(_host.Panel("Inspector"), "Main Camera ", "[Camera]");

        Assert.Contains(crate.Query<Label>(), l => l.text == expectedDuplicate);
        Assert.Equal(expectedCamera, camera.Query<Slider>().Any(s => s.label == "Fov"));
        // Both conflicts must be reported as warnings, whichever plug-in is kept.
        Assert.True(_host.LogsContain(LogType.Warning, "InspectorFoldout duplicate foldout for component DuplicateProbe (defined in "), _host.AllLogs());
        Assert.True(_host.LogsContain(LogType.Warning, "InspectorFoldout duplicate foldout for component Camera (defined in "), _host.AllLogs());
    }

    private void Open(string panel)
    {
        _host.Start();
        _host.Open();
        _host.ClickHeader(panel);
    }

    /// <summary>Opens the object's section, its components and the component's own section.</summary>
    private static Foldout OpenComponent(VisualElement panel, string objectTitle, string componentTitle)
    {
        // Setting value opens a foldout and builds its content; searching for an inner section
        // before that would find nothing.
        var section = panel.Section(objectTitle);
        section.value = true;
        // The components title carries a count that differs between objects, so it is found by its
        // beginning.
        var components = section.Section(section.Query<Foldout>().Select(f => f.text).First(t => t!.StartsWith("[Components", StringComparison.Ordinal))!);
        components.value = true;
        var component = components.Section(componentTitle);
        component.value = true;
        return component;
    }

    /// <summary>The titles of the foldouts directly inside a foldout's content.</summary>
    private static List<string> Sections(Foldout foldout) =>
        foldout.Children().OfType<Foldout>().Select(f => f.text ?? "").ToList();
}
