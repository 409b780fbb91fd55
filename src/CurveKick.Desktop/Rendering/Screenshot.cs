using Raylib_cs;

namespace CurveKick.Desktop.Rendering;

/// <summary>Saves the game picture of the frame being drawn (call before the frame is shown).</summary>
internal static class Screenshot
{
    public static bool TrySave(string path, Viewport viewport, out string error)
    {
        error = "";
        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            Rlgl.DrawRenderBatchActive(); // what is still queued (text, 2D) belongs to the picture too
            var image = Raylib.LoadImageFromScreen();
            try
            {
                Raylib.ImageCrop(ref image, new Rectangle(viewport.X, viewport.Y, viewport.Width, viewport.Height));
                if (!Raylib.ExportImage(image, full)) { error = $"could not write '{full}'"; return false; }
            }
            finally { Raylib.UnloadImage(image); }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
            return false;
        }
    }
}
