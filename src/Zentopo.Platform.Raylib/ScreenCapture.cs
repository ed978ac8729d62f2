using Rl = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Zentopo.Platform.Raylib;

/// <summary>A screenshot that could not be written.</summary>
public sealed class ScreenshotException(string message, Exception? inner = null) : IOException(message, inner);

/// <summary>Saves what the window shows as a PNG file.</summary>
public static unsafe class ScreenCapture
{
    /// <summary>Why a screenshot could not be written to <paramref name="path"/>, or null when it can.</summary>
    public static string? CheckWritable(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return "the screenshot path is empty";
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"'{path}' is not a valid path";
        }
        if (Directory.Exists(full)) return $"'{path}' is a directory";
        var dir = Path.GetDirectoryName(full);
        if (string.IsNullOrEmpty(dir) || !Directory.Exists(dir)) return $"the folder of '{path}' does not exist";
        var probe = Path.Combine(dir, "." + Path.GetFileName(full) + ".probe-" + Environment.ProcessId);
        try
        {
            using (File.Create(probe, 1, FileOptions.DeleteOnClose))
            {
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot write into '{dir}': {e.Message}";
        }
        if (File.Exists(full) && (File.GetAttributes(full) & FileAttributes.ReadOnly) != 0) return $"'{path}' is read-only";
        return null;
    }

    /// <summary>The window's current back buffer as PNG bytes. Call after drawing, before EndDrawing.</summary>
    public static byte[] CaptureWindowPng()
    {
        Rlgl.DrawRenderBatchActive();
        var image = Rl.LoadImageFromScreen();
        try
        {
            int size = 0;
            byte* data;
            fixed (byte* ext = ".png\0"u8) data = Rl.ExportImageToMemory(image, (sbyte*)ext, &size);
            if (data == null || size <= 0) throw new ScreenshotException("the window image could not be encoded as PNG");
            try
            {
                return new ReadOnlySpan<byte>(data, size).ToArray();
            }
            finally
            {
                Rl.MemFree(data);
            }
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }

    /// <summary>Writes the window to a PNG file (through a temporary file, so a failure leaves no half file).</summary>
    public static void SaveWindow(string path)
    {
        var problem = CheckWritable(path);
        if (problem is not null) throw new ScreenshotException($"Cannot save the screenshot: {problem}.");
        var png = CaptureWindowPng();
        var full = Path.GetFullPath(path);
        var tmp = full + ".tmp-" + Environment.ProcessId;
        try
        {
            File.WriteAllBytes(tmp, png);
            File.Move(tmp, full, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(tmp);
            }
            catch (Exception)
            {
                // Nothing more to clean up.
            }
            throw new ScreenshotException($"Cannot save the screenshot to '{path}': {e.Message}", e);
        }
    }
}
