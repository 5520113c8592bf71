namespace Whirlblade.Engine.Raylib;

using RL = Raylib_cs.Raylib;

/// <summary>Saves what is on the window's back buffer as a PNG (call before the frame is shown).</summary>
internal static class Screenshot
{
    public static void SaveScreen(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // raylib picks the format from the extension, so it writes a .png next to the target and
        // the finished file is moved over it: a reader never sees half a picture.
        string tmp = full + ".tmp.png";
        Raylib_cs.Rlgl.DrawRenderBatchActive(); // what is still batched must reach the buffer first
        var image = RL.LoadImageFromScreen();
        try
        {
            if (!RL.ExportImage(image, tmp)) throw new IOException($"could not write {tmp}");
        }
        finally
        {
            RL.UnloadImage(image);
        }
        File.Move(tmp, full, overwrite: true);
    }
}
