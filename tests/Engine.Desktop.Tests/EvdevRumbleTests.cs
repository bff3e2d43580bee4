/*
 * Checks the byte layouts and request numbers `EvdevRumble` hands to the Linux input system, and
 * how it behaves when no device can rumble. The layout tests compare built records with fixed
 * offsets and need no hardware. The last test swaps the device folder for a temporary one and
 * changes the gamepad's name between calls.
 */
using System.Buffers.Binary;
using TransitDrive.Engine.Logging;
using TransitDrive.Tests.Support;

namespace TransitDrive.Engine.Desktop.Tests;

public class EvdevRumbleTests
{
    [Fact]
    public void The_requests_are_the_kernels_numbers()
    {
        // From linux/input.h on a 64-bit system: EVIOCSFF, EVIOCGNAME(256), EVIOCGBIT(EV_FF, 16).
        Assert.Equal(0x40304580u, EvdevRumble.SetEffect);
        // A request packs direction, size, the letter E (0x45) and a number: 0x8100_4506 reads
        // 0x100 bytes with number 0x06. For the bits, the number is 0x20 + 0x15 = 0x35.
        Assert.Equal(0x81004506u, EvdevRumble.GetName(256));
        Assert.Equal(0x80104535u, EvdevRumble.GetBits(0x15, 16));
    }

    /// <summary>
    /// The first row is in range: 0.5 of 65535 rounds to 32768. The second shows the limits: a
    /// negative or NaN strength becomes 0, and 60 seconds is cut to 5000 ms. Id -1 asks the kernel
    /// for a new effect; 7 replaces that one.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 0.25f, -1, 65535, 32768, 250)]
    [InlineData(-3f, float.NaN, 60f, 7, 0, 0, 5000)]
    public void A_rumble_record_holds_the_motors_the_length_and_the_effect_it_replaces(
        float strong, float weak, float seconds, short id, int strongValue, int weakValue, int ms)
    {
        var b = EvdevRumble.Effect(strong, weak, seconds, id);
        Assert.Equal(EvdevRumble.EffectSize, b.Length);
        Assert.Equal(0x50, BinaryPrimitives.ReadUInt16LittleEndian(b));
        Assert.Equal(id, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(2)));
        Assert.Equal(ms, BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(10)));
        Assert.Equal(strongValue, BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(16)));
        Assert.Equal(weakValue, BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(18)));

        var play = EvdevRumble.PlayEvent(5);
        Assert.Equal(EvdevRumble.EventSize, play.Length);
        // A 16-byte time comes first on a 64-bit system, then the force-feedback type, the
        // effect's id and the value 1 to start it.
        Assert.Equal((0x15, 5, 1), (BinaryPrimitives.ReadUInt16LittleEndian(play.AsSpan(16)),
            BinaryPrimitives.ReadUInt16LittleEndian(play.AsSpan(18)), BinaryPrimitives.ReadInt32LittleEndian(play.AsSpan(20))));
    }

    [Fact]
    public void Without_a_rumbling_device_for_the_gamepad_it_says_so_once_and_stays_silent()
    {
        using var folder = new TestFolder("td-rumble-");
        File.WriteAllText(folder.File("event0"), "not a device");
        // A blocking one-way open of a FIFO waits for its other end, so a search that did that
        // would hang here.
        Fifo.Make(folder.File("event1"));
        Directory.CreateDirectory(folder.File("event2"));
        var sink = new MemoryLogSink();
        var log = new Log();
        log.AddSink(sink);
        string? pad = null;
        // The name is asked for through a delegate over `pad`, so the assignment further down
        // reaches this same object.
        using var rumble = new EvdevRumble(log, () => pad, folder.Path);

        // No gamepad: nothing to look for, nothing said.
        rumble.Play(1f, 1f, 0.2f);
        Assert.False(rumble.Available);
        Assert.Empty(sink.Messages);

        pad = "Test Pad";
        for (var i = 0; i < 3; i++) rumble.Play(1f, 1f, 0.2f);
        Assert.False(rumble.Available);
        var line = Assert.Single(sink.Messages);
        Assert.Contains("Rumble:", line, StringComparison.Ordinal);
        Assert.Contains("Test Pad", line, StringComparison.Ordinal);
    }
}
