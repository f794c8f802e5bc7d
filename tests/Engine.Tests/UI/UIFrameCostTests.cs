/*
 * Holds a settled UI frame to zero managed allocation. The test builds a canvas of 100 rich-text
 * button rows, a world canvas with a filled bar, and a joystick. RunUiFrame then drives them
 * through input, routing, frame preparation and mesh reads, in that order. A few frames run before
 * the baseline is read, and the bytes counted over the next 50 must be exactly zero.
 */
using System.Numerics;
using Engine.App;
using Engine.Input;
using Engine.UI;
using TestSupport;

namespace Engine.Tests.UI;

public sealed class UIFrameCostTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void SteadyFramesAllocateNothingInLayoutRoutingOrMeshes()
    {
        Screen.SetSize(540, 960);
        var source = new ScriptedInputSource();
        Engine.Input.Input.Source = source;
        var canvas = UIObjects.CreateScreenCanvas("Hud");
        var column = UIObjects.Create("Column", canvas.RectTransform);
        column.Stretch();
        column.GameObject.AddComponent<VerticalLayoutGroup>().Spacing = 2;
        var labels = new List<Text>();
        for (var i = 0; i < 100; i++)
        {
            var row = UIObjects.Create<Image>("Row" + i, column);
            row.RectTransform.SizeDelta = new Vector2(400, 16);
            row.GameObject.AddComponent<Button>();
            var label = UIObjects.Create<Text>("Label" + i, row.RectTransform);
            label.RectTransform.Stretch();
            label.Value = $"<b>Row</b> {i} <color=#FFC93C>gold</color>";
            labels.Add(label);
        }
        var world = UIObjects.CreateWorldCanvas("Bar", 140, 20);
        var fill = UIObjects.Create<Image>("Fill", world.RectTransform);
        fill.Type = ImageType.Filled;
        var joystick = UIObjects.Create("Stick", canvas.RectTransform).GameObject.AddComponent<Joystick>();
        // The pointer goes down here and is not released, so the measured frames route a held
        // pointer.
        source.MovePointer(new Vector2(200, 500));
        source.PressPointer();

        // One-time allocations of the first frames must fall before the baseline, or they would
        // count against the 50 measured ones.
        for (var warm = 0; warm < 3; warm++) RunUiFrame(labels, fill);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 50; frame++) RunUiFrame(labels, fill);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(joystick.IsActiveAndEnabled);
    }

    /// <summary>
    /// The parameter stays a List because its struct enumerator costs nothing; an interface type
    /// would box the enumerator and add bytes to the count.
    /// </summary>
    private static void RunUiFrame(List<Text> labels, Image fill)
    {
        Engine.Input.Input.Update();
        UISystem.ProcessInput();
        // Flips between 0.75 and 0.25, so the bar's mesh is asked for with a changed value each
        // frame.
        fill.FillAmount = fill.FillAmount > 0.5f ? 0.25f : 0.75f;
        UISystem.PrepareFrame();
        _ = fill.Mesh;
        foreach (var label in labels) _ = label.Mesh;
    }
}
