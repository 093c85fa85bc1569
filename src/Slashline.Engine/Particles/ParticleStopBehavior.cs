namespace Slashline.Engine.Particles;

/// <summary>How <see cref="ParticleSystem.Stop"/> treats particles already out.</summary>
public enum ParticleStopBehavior
{
    /// <summary>Stop emitting; living particles finish their lives.</summary>
    StopEmitting,
    /// <summary>Stop emitting and remove every particle.</summary>
    StopEmittingAndClear,
}
