namespace Slashline.Desktop.Hosting
{
    // The session's folder runs headless: raylib has no place in it.
    public static class PlantedSessionUsesRaylib
    {
        public static int Width() => Raylib_cs.Raylib.GetScreenWidth();
    }
}

namespace Slashline.Desktop.Rendering
{
    using Slashline.Desktop.Modules;

    public sealed class PlantedRendererUsesTheModulesAbove
    {
        public HostContext? host;
    }
}
