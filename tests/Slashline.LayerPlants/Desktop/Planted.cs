namespace Slashline.Desktop.Rendering
{
    public static class PlantedRendererUsesCommandLine
    {
        public static Type Options() => typeof(Slashline.Desktop.CommandLine.PlantedMarker);
    }
}

namespace Slashline.Desktop.CommandLine
{
    public sealed class PlantedMarker;
}
