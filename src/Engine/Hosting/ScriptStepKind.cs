/*
 * Selects how ScriptRunner plays a step; Added defers to the script's IScriptSteps.
 */
namespace TransitDrive.Engine.Hosting;

public enum ScriptStepKind { Wait, WaitFrames, Press, Hold, KeyDown, KeyUp, Click, WaitFor, Screenshot, Log, Quit, Added }
