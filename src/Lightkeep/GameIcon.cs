using Raylib_cs;

namespace Lightkeep.Desktop;

/// <summary>The lantern icon shown in the title bar and the task bar (made by tools/icon/make-icon.cs).</summary>
internal static class GameIcon
{
    public const string ResourceName = "lightkeep.png";

    /// <summary>The icon's PNG bytes, carried inside the executable so no loose file can go missing.</summary>
    public static byte[] Png()
    {
        using var stream = typeof(GameIcon).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException($"the icon {ResourceName} is not embedded in the executable");
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    /// <summary>Puts the icon on the open window (macOS takes it from the bundle instead).</summary>
    public static void SetOnWindow()
    {
        if (OperatingSystem.IsMacOS()) return;
        var image = Raylib.LoadImageFromMemory(".png", Png());
        try
        {
            Raylib.SetWindowIcon(image);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
