using Lightkeep.Engine.Rendering;
using EngineColor = Lightkeep.Engine.Color;
using RaylibColor = Raylib_cs.Color;
using RaylibRectangle = Raylib_cs.Rectangle;
using RaylibLogLevel = Raylib_cs.TraceLogLevel;

namespace Lightkeep.Desktop;

internal static class RaylibConvert
{
    public static RaylibColor ToRaylib(this EngineColor c) => new(c.R, c.G, c.B, c.A);

    public static RaylibRectangle ToRaylib(this RectF r) => new(r.X, r.Y, r.Width, r.Height);
}

/// <summary>raylib prints an INFO line for nearly everything it does; the game's console keeps only problems.</summary>
internal static class RaylibLog
{
    public const RaylibLogLevel Level = RaylibLogLevel.Warning;

    public static void Apply() => Raylib_cs.Raylib.SetTraceLogLevel(Level);

    /// <summary>Runs something whose expected failure we report ourselves, so raylib's own warning would be noise.</summary>
    public static void Quietly(Action action)
    {
        Raylib_cs.Raylib.SetTraceLogLevel(RaylibLogLevel.None);
        try { action(); }
        finally { Apply(); }
    }
}
