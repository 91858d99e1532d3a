/*
 * Holds the fixed colours that the interface builders share, each parsed from its hex text once,
 * when the class is initialised. Face and Depth entries work in pairs: UiKit paints a button's
 * whole block in the depth and lays the face over all but a strip at the bottom.
 */
using Ragbrawl.Engine;

namespace Ragbrawl.Content.Interface;

/// <summary>The interface's colours: deep blue panels, warm yellow highlights, green to go on, orange to try again.</summary>
internal static class Palette
{
    public static readonly Color Ink = Color.FromHex("#141838");
    public static readonly Color Shade = Color.FromHex("#00000073");
    /// <summary>
    /// The last two digits are alpha: C0 is 192 of 255, about 75 %, so what lies behind a window's
    /// backdrop still shows faintly.
    /// </summary>
    public static readonly Color Dim = Color.FromHex("#0B0E24C0");
    /// <summary>
    /// Equal to Ink but set separately, so recolouring label outlines there leaves card rims alone.
    /// </summary>
    public static readonly Color CardEdge = Color.FromHex("#141838");
    public static readonly Color Card = Color.FromHex("#3A4AA8");
    public static readonly Color CardInner = Color.FromHex("#2B367F");
    public static readonly Color Gold = Color.FromHex("#FFC83D");
    public static readonly Color GoldDeep = Color.FromHex("#D98A00");
    public static readonly Color GoFace = Color.FromHex("#5CDB5C");
    public static readonly Color GoDepth = Color.FromHex("#2E9A3A");
    public static readonly Color RetryFace = Color.FromHex("#FF9F1C");
    public static readonly Color RetryDepth = Color.FromHex("#C0640A");
    public static readonly Color CloseFace = Color.FromHex("#FF5468");
    public static readonly Color CloseDepth = Color.FromHex("#B22A3C");
    public static readonly Color GearFace = Color.FromHex("#5B6BD6");
    public static readonly Color GearDepth = Color.FromHex("#2B367F");
    public static readonly Color Gem = Color.FromHex("#FF4FD8");
    public static readonly Color GemDark = Color.FromHex("#C0229F");
    /// <summary>
    /// Also passed to shop tiles as their OwnedColour.
    /// </summary>
    public static readonly Color SwitchOff = Color.FromHex("#596089");
    public static readonly Color SwitchOn = Color.FromHex("#5CDB5C");
    public static readonly Color Soft = Color.FromHex("#C9D2FF");
    public static readonly Color White = Color.white;
}
