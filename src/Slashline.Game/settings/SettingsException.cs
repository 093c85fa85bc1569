namespace Slashline.Game.Settings;

/// <summary>
/// A settings file that cannot be used. The message is the one line a designer needs: the file, the
/// field and what is wrong with it ("settings.json: LevelManager.levels: the level table is empty").
/// </summary>
public sealed class SettingsException(string message) : Exception(message);
