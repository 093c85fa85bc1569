/*
 * Pairs a parameter's hash with the test on its value; a hash the controller does not know keeps
 * the transition from firing.
 */
namespace Slashline.Engine.Animation;

public readonly record struct AnimatorCondition(int ParameterHash, AnimatorConditionMode Mode);
