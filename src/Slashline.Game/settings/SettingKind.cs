namespace Slashline.Game.Settings;

/// <summary>What a settings field holds, as the file writes it.</summary>
public enum SettingKind
{
    /// <summary>A whole number (int).</summary>
    Whole,
    /// <summary>A finite number (float).</summary>
    Number,
    /// <summary>true or false.</summary>
    Flag,
    /// <summary>A text.</summary>
    Text,
    /// <summary>One of an enumeration's names.</summary>
    Choice,
    /// <summary>A vector as a list of 2 to 4 numbers.</summary>
    Vector,
    /// <summary>A colour: "#RRGGBB(AA)" or a list of 3 or 4 numbers from 0 to 1.</summary>
    Colour,
    /// <summary>A list of rows (a list of a registered record type).</summary>
    List,
    /// <summary>One row of a registered record type.</summary>
    Record,
    /// <summary>Run-time state: the file may not name it.</summary>
    RuntimeState,
    /// <summary>An object, transform, template or asset the scene wires: the file cannot set it.</summary>
    SceneReference,
}
