/*
 * Carries the finished message when a script cannot be read or parsed.
 */
namespace TransitDrive.Engine.Hosting;

public sealed class ScriptException(string message) : Exception(message);
