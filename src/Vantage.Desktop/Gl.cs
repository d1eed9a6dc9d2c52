using System.Runtime.InteropServices;
using Raylib_cs;

namespace Vantage.Desktop;

/// <summary>The few GL calls raylib does not offer in the form we need, straight from the system's GL library.</summary>
static partial class Gl
{
    const string Library = "libGL.so.1";
    const uint ColorBit = 0x4000, DepthBit = 0x100, StencilBit = 0x400;

    [LibraryImport(Library, EntryPoint = "glFlush")]
    internal static partial void Flush();

    [LibraryImport(Library, EntryPoint = "glClearColor")]
    private static partial void ClearColor(float r, float g, float b, float a);

    [LibraryImport(Library, EntryPoint = "glClear")]
    private static partial void ClearBits(uint mask);

    [LibraryImport(Library, EntryPoint = "glGetString")]
    private static partial IntPtr GetString(uint name);

    /// <summary>The GL renderer's name ("llvmpipe (LLVM 15.0.6, 256 bits)"), or "unknown".</summary>
    public static string Renderer()
    {
        try { return Marshal.PtrToStringUTF8(GetString(0x1F01)) ?? "unknown"; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return "unknown"; }
    }

    static bool available = true;

    /// <summary>
    /// Clears colour, depth and stencil in one go. raylib's clear leaves the stencil, and the software
    /// rasteriser then has to keep the stencil bits of every pixel while it clears the depth beside them.
    /// </summary>
    public static void ClearAll(Color c)
    {
        Rlgl.DrawRenderBatchActive();
        if (available)
        {
            try
            {
                ClearColor(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
                ClearBits(ColorBit | DepthBit | StencilBit);
                return;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { available = false; }
        }
        Raylib.ClearBackground(c);
    }
}
