namespace Slashline.Engine.Core;

/// <summary>
/// A text setting that holds a store address handed to the ad host as data (the game never opens
/// it); empty means none. The settings loader accepts only an absolute https, itms-apps or market
/// address without spaces.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class StoreLinkAttribute : Attribute;
