using System.Runtime.InteropServices;

namespace FarmFactory.Desktop.Rendering;

/// <summary>What the current GL context runs on, read from the driver once a window is open.</summary>
public static class GlInfo
{
    private const uint GlRenderer = 0x1F01;

    /// <summary>The driver's renderer name, or "" when it cannot be asked.</summary>
    public static string Renderer()
    {
        try
        {
            string lib = OperatingSystem.IsWindows() ? "opengl32.dll"
                : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
            if (!NativeLibrary.TryLoad(lib, out var handle) || !NativeLibrary.TryGetExport(handle, "glGetString", out var export))
                return "";
            unsafe
            {
                var getString = (delegate* unmanaged<uint, byte*>)export;
                byte* name = getString(GlRenderer);
                return name == null ? "" : Marshal.PtrToStringUTF8((nint)name) ?? "";
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return "";
        }
    }

    /// <summary>Rasterisers that run on the CPU (Mesa's llvmpipe and softpipe, SwiftShader, Windows' GDI one).</summary>
    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swiftshader", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("software rasterizer", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("GDI Generic", StringComparison.OrdinalIgnoreCase);
}
