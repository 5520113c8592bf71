namespace Whirlblade.Engine.Raylib;

using RL = Raylib_cs.Raylib;

/// <summary>Saves what is on the window's back buffer as a PNG (call before the frame is shown).</summary>
internal static class Screenshot
{
    public static unsafe void SaveScreen(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        Raylib_cs.Rlgl.DrawRenderBatchActive(); // what is still batched must reach the buffer first
        var image = RL.LoadImageFromScreen();
        byte[] png;
        try
        {
            int size = 0;
            byte* data;
            fixed (byte* type = ".png\0"u8) data = RL.ExportImageToMemory(image, (sbyte*)type, &size);
            if (data == null || size <= 0) throw new IOException($"could not encode the picture for {full}");
            png = new ReadOnlySpan<byte>(data, size).ToArray();
            RL.MemFree(data);
        }
        finally
        {
            RL.UnloadImage(image);
        }
        // The picture goes to a fresh file next to the target (a link at that name is removed, never
        // followed) and is then moved over it: a reader never sees half a picture.
        string tmp = full + ".tmp.png";
        SafeFile.WriteFresh(tmp, png, _ => { });
        SafeFile.Rename(tmp, full);
    }
}
