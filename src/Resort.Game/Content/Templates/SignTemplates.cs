using System.Numerics;
using Engine;
using Engine.UI;
using Resort.Game.Framework.Focus;
using Resort.Game.Framework.WorldUI;

namespace Resort.Game.Content.Templates;

/// <summary>
/// The signs over a place that needs the player: a no-entry disc over a dirty toilet, a bubble with a broom over a
/// room to clean. They turn to the camera and bounce while shown.
/// </summary>
public static class SignTemplates
{
    public const string OutOfOrder = "Sign_OutOfOrder";
    public const string NeedsCleaning = "Sign_NeedsCleaning";
    public const float SideUnits = 1.5f;

    private static readonly Color SignRed = Color.FromHex("#E63946");
    private static readonly Color Handle = Color.FromHex("#A8703A");
    private static readonly Color Bristles = Color.FromHex("#F4C95D");
    private static readonly Color Dust = Color.FromHex("#9A8F80");

    public static void Register()
    {
        SpriteAtlas.Register(new SpritePainter(128, 128)
            .FillCircle(64, 64, 62, Color.White)
            .FillCircle(64, 64, 54, SignRed)
            .FillRoundedRect(26, 54, 76, 20, 6, Color.White)
            .ToSprite(OutOfOrder));
        SpriteAtlas.Register(new SpritePainter(128, 128)
            .FillCircle(64, 58, 56, GameSprites.PanelColor)
            .FillCircle(64, 58, 50, Color.White)
            .FillPolygon(Color.White, new Vector2(50, 100), new Vector2(78, 100), new Vector2(64, 126))
            .Line(new Vector2(88, 18), new Vector2(56, 68), 8, Handle)
            .FillPolygon(Bristles, new Vector2(44, 62), new Vector2(70, 76), new Vector2(58, 98), new Vector2(28, 84))
            .FillCircle(82, 92, 5, Dust)
            .FillCircle(94, 82, 4, Dust)
            .FillCircle(24, 100, 4, Dust)
            .ToSprite(NeedsCleaning));
    }

    /// <summary>A hidden sign <paramref name="height"/> units over <paramref name="owner"/> showing <paramref name="sprite"/>.</summary>
    public static GameObject Build(GameObject owner, string name, float height, string sprite)
    {
        var sign = new GameObject(name);
        sign.Transform.SetParent(owner.Transform, false);
        sign.Transform.LocalPosition = new Vector3(0, height, 0);
        const float pixels = 100f;
        var canvas = UIObjects.CreateWorldCanvas(sprite, pixels, pixels, pixels / SideUnits, sign.Transform);
        canvas.ReceivesPointer = false;
        canvas.GameObject.AddComponent<LookAtCamera>();
        UiParts.Image("Icon", canvas.RectTransform, sprite, Color.White, UiParts.Centre, Vector2.Zero, new Vector2(pixels, pixels)).RaycastTarget = false;
        sign.AddComponent<BouncySign>();
        sign.SetActive(false);
        return sign;
    }
}
