/*
 * Checks, to the frame, when script steps press and release keys. Each case plays a script at 60
 * frames a second while KeyRecorder notes the frames in which the game sees each watched key down;
 * Ranges then folds those into text such as "Up@1-30" for comparison.
 */
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Hosting;
using TransitDrive.Engine.Input;
using TransitDrive.Tests.Support;

namespace TransitDrive.Engine.Tests.Hosting;

public class ScriptTimingTests
{
    private static readonly Key[] Watched = [Key.Space, Key.Up, Key.Left];

    /// <summary>Notes, frame by frame, which watched keys the game saw down.</summary>
    private sealed class KeyRecorder : Behaviour
    {
        /// <summary>
        /// Has a list for each watched key from the start, so Update can add without checking.
        /// </summary>
        public readonly Dictionary<Key, List<int>> Down = Watched.ToDictionary(k => k, _ => new List<int>());
        protected internal override void Update()
        {
            foreach (var k in Watched)
                if (Runtime.Input.GetKey(k)) Down[k].Add(Runtime.Time.FrameCount);
        }
    }

    /// <summary>
    /// Frames count from 1. A wait of 3 frames fills 1 to 3, so the press falls in 4; half a second
    /// is 30 frames, so the press after it falls in 31.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        // script at 60 frames a second -> frames in which each key is down
        { "wait 3 frames\npress Space", "Space@4" },
        { "wait 0 frames\npress Space", "Space@1" },
        { "press Space\nwait 2 frames\npress Space", "Space@1,4" },
        { "wait 0.5\npress Space", "Space@31" },
        { "hold Up 0.5", "Up@1-30" },
        // A hold goes on while the script does.
        { "hold Up 0.5\npress Space", "Space@1 Up@1-30" },
        { "keydown Left\nwait 2 frames\nkeyup Left", "Left@1-2" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Script_steps_hold_and_wait_for_exactly_their_frames_and_seconds(string script, string expected)
    {
        using var t = new TestRuntime(frameSeconds: 1f / 60f);
        var recorder = t.Runtime.CreateObject("recorder").AddComponent<KeyRecorder>();
        // 45 frames leave room beyond frame 31, the latest expected, so a key held too long would
        // show.
        var failures = FrameLoop.Run(t, new FrameLoopOptions { Script = Script.Parse(script), MaxFrames = 45 });
        Assert.Empty(failures);

        // Keys never pressed are left out and the rest sorted by name, which puts Space before Up.
        var seen = string.Join(" ", Watched.Where(k => recorder.Down[k].Count > 0).OrderBy(k => k.ToString())
            .Select(k => $"{k}@{Ranges(recorder.Down[k])}"));
        Assert.Equal(expected, seen);
    }

    /// <summary>
    /// Folds rising frame numbers into runs: for 1, 2, 4, j stops at the 2 and gives "1-2", then i
    /// moves on to the 4, giving "1-2,4".
    /// </summary>
    private static string Ranges(List<int> frames)
    {
        var parts = new List<string>();
        for (var i = 0; i < frames.Count;)
        {
            var j = i;
            while (j + 1 < frames.Count && frames[j + 1] == frames[j] + 1) j++;
            parts.Add(i == j ? $"{frames[i]}" : $"{frames[i]}-{frames[j]}");
            i = j + 1;
        }
        return string.Join(",", parts);
    }
}
