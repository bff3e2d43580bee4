/*
 * Carries a settings problem to its catcher as a message alone.
 */
namespace TransitDrive;

public sealed class SettingsException(string message) : Exception(message);
