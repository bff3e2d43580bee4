/*
 * Holds one parsed line; Kind decides which other values ScriptRunner reads.
 */
using TransitDrive.Engine.Input;

namespace TransitDrive.Engine.Hosting;

public sealed record ScriptStep(int Line, ScriptStepKind Kind, string Argument = "", Key Key = Key.None, float Seconds = 0, int Frames = 0,
    string Verb = "");
