/*
 * Decides how an animator keeps a parameter: a bool holds its value after a transition tests it,
 * while a trigger is cleared by the transition that requires it.
 */
namespace Slashline.Engine.Animation;

public enum AnimatorParameterType
{
    Bool,
    Trigger,
}
