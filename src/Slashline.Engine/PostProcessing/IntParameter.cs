/*
 * Inherits the base blend unchanged, so an int jumps to the target once t reaches 0.5.
 */
namespace Slashline.Engine.PostProcessing;

public class IntParameter(int value = 0, bool overrideState = false) : VolumeParameter<int>(value, overrideState);
