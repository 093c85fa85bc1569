/*
 * Holds an on/off setting, off and not overriding unless told otherwise.
 */
namespace Slashline.Engine.PostProcessing;

public class BoolParameter(bool value = false, bool overrideState = false) : VolumeParameter<bool>(value, overrideState);
