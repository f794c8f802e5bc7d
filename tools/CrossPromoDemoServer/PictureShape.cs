/*
 * Picture shapes of the demo games; circles and triangles get animated icons.
 */
namespace CrossPromoDemoServer;

public enum PictureShape
{
    Circle,
    Diamond,
    Square,
    Triangle,
}
