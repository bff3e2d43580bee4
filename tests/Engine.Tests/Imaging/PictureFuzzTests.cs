/*
 * Builds a repeatable list of broken images, decodes them all in parallel and judges the results
 * together at the end. Three hand-made fixtures come first, followed by random mutations of the
 * samples made by Mutate, which uses LengthFields and SizeFields to find header fields worth
 * spoiling. RunAll hands the cases to worker threads, and DecodeOne turns each decode into an
 * Outcome. The order of cases matters, because outcomes come back in the same order and the
 * fixtures are picked out by position.
 */
using System.Buffers.Binary;
using TransitDrive.Engine.Imaging;
using TransitDrive.Tests.Support;

namespace TransitDrive.Engine.Tests.Imaging;

/// <summary>
/// Feeds the publisher's sample pictures, mutated, to the real decoder. Every picture must come
/// back as a texture within the size bounds or as an error, never as an exception, and every
/// decode must end: the cases run on worker threads under one generous overall bound, so a
/// decoder caught in a loop fails the test instead of hanging it.
/// </summary>
public sealed class PictureFuzzTests
{
    /// <summary>
    /// A fixed seed gives the same mutations on every run, so a failing case can be repeated by its
    /// number. Every draw comes from one Random in sequence, so adding or reordering a draw in
    /// Mutate changes all the cases after it.
    /// </summary>
    private const int Seed = 20261223;
    private const int Cases = 3000;
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(180);

    [Fact]
    public void Mutated_pictures_decode_within_bounds_or_fail_cleanly_and_every_decode_ends()
    {
        var samples = HostilePictures.Samples();
        // LengthFields and SizeFields tell PNG from JPEG by this first byte, so a sample of each
        // kind is needed to exercise both of their branches.
        Assert.Contains(samples, s => s.Bytes[0] == 0x89);
        Assert.Contains(samples, s => s.Bytes[0] == 0xFF);

        var fixtures = new List<(string Name, byte[] Bytes)>
        {
            ("hanging JPEG (APP0 length 0xFFF0)", HostilePictures.HangingJpeg()),
            ("PNG declaring 8192x8192", HostilePictures.HugePng()),
            ("16x16 PNG inflating to 256 MiB", HostilePictures.InflatingPng()),
        };
        var random = new Random(Seed);
        // The fixtures must stay at the front, because the check on them below takes the first
        // fixtures.Count outcomes.
        var cases = new List<(string Name, byte[] Bytes)>(fixtures);
        for (var i = 0; i < Cases; i++)
        {
            var (name, bytes) = samples[random.Next(samples.Count)];
            var (how, mutated) = Mutate(bytes, samples, random);
            cases.Add(($"#{i} {name} {how}", mutated));
        }

        var outcomes = RunAll(cases);

        var problems = outcomes.Where(o => o.Problem != null).Select(o => $"{o.Name}: {o.Problem}").ToList();
        Assert.True(problems.Count == 0, $"{problems.Count} of {cases.Count} cases went wrong:\n" + string.Join("\n", problems.Take(20)));
        foreach (var fixture in outcomes.Take(fixtures.Count))
            Assert.True(fixture.Error != null, $"{fixture.Name} was decoded");
        // The mutations must reach the decoder, not only the structure check.
        var decoded = outcomes.Count(o => o.Error == null);
        // With 3000 cases, between 300 and 2700 must decode. Too few would mean the mutations are
        // stopped early, and too many would mean they hardly damage anything.
        Assert.InRange(decoded, Cases / 10, Cases - Cases / 10);
    }

    /// <summary>
    /// Error is the decoder's own reason for refusing a picture, which is an acceptable result.
    /// Problem is set only when the decoder broke its contract, and it alone fails the test.
    /// </summary>
    private sealed record Outcome(string Name, string? Error, string? Problem);

    private static List<Outcome> RunAll(List<(string Name, byte[] Bytes)> cases)
    {
        // Each worker writes only the slots whose index it has claimed, so the array needs no lock
        // and keeps the order of the cases.
        var outcomes = new Outcome?[cases.Count];
        var current = new int[Math.Clamp(Environment.ProcessorCount, 2, 8)];
        // Starts at -1 because Increment returns the new value, so the first worker to ask gets
        // case 0.
        var next = -1;
        // Background threads do not keep the process alive, so a worker caught in an endless
        // decode cannot stop the test run from exiting.
        var workers = current.Select((_, w) => new Thread(() =>
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < cases.Count)
            {
                // Recorded before the decode starts, so that a worker that never returns can be
                // named in the failure message. A finished worker stores -1 and is left out.
                Volatile.Write(ref current[w], i);
                outcomes[i] = DecodeOne(cases[i].Name, cases[i].Bytes);
            }
            Volatile.Write(ref current[w], -1);
        }) { IsBackground = true }).ToList();
        workers.ForEach(t => t.Start());

        // One deadline is shared by all the joins: if the first takes 170 s, the others have 10 s
        // left between them. Once it has passed, Join gets zero and only checks whether the thread
        // has ended.
        var deadline = DateTime.UtcNow + Bound;
        foreach (var t in workers)
        {
            var left = deadline - DateTime.UtcNow;
            if (!t.Join(left > TimeSpan.Zero ? left : TimeSpan.Zero))
            {
                var stuck = current.Where(i => i >= 0).Select(i => cases[i].Name);
                Assert.Fail($"decodes did not end within {Bound.TotalSeconds} s: {string.Join("; ", stuck)}");
            }
        }
        return outcomes.Select(o => o!).ToList();
    }

    private static Outcome DecodeOne(string name, byte[] bytes)
    {
        try
        {
            if (!ImageDecoder.TryDecode(bytes, out var texture, out var error))
                return new Outcome(name, error, string.IsNullOrWhiteSpace(error) ? "failed without a reason" : null);
            if (texture == null) return new Outcome(name, null, "success without a texture");
            // The product is taken as long so that two large sides cannot overflow int and slip
            // under the pixel limit.
            if (texture.Width > ImageDecoder.MaxSide || texture.Height > ImageDecoder.MaxSide || (long)texture.Width * texture.Height > ImageDecoder.MaxPixels)
                return new Outcome(name, null, $"decoded {texture.Width}x{texture.Height}, past the bounds");
            return new Outcome(name, null, texture.Pixels.Length == texture.Width * texture.Height * 4 ? null : "pixel buffer does not match the size");
        }
        catch (Exception e)
        {
            // An exception leaving a worker thread would end the whole process, so it is caught
            // here and reported against its case.
            return new Outcome(name, null, "escaped: " + e.GetType().Name + ": " + e.Message);
        }
    }

    private static (string How, byte[] Bytes) Mutate(byte[] original, IReadOnlyList<(string Name, byte[] Bytes)> samples, Random random)
    {
        // The samples are shared by all cases, so the in-place changes below must work on a copy.
        var b = (byte[])original.Clone();
        // Draws 0 to 6 have their own case, and 7 falls to the splice in default.
        switch (random.Next(8))
        {
            case 0:
                var flips = random.Next(1, 5);
                for (var k = 0; k < flips; k++) b[random.Next(b.Length)] ^= (byte)(1 << random.Next(8));
                return ($"{flips} bits flipped", b);
            case 1:
                var writes = random.Next(1, 9);
                for (var k = 0; k < writes; k++) b[random.Next(b.Length)] = (byte)random.Next(256);
                return ($"{writes} bytes set", b);
            case 2:
                // The cut lies between 1 and Length - 1, so at least one byte stays and at least
                // one is lost.
                var cut = random.Next(1, b.Length);
                return ($"cut to {cut}", b[..cut]);
            case 3:
            {
                var (offset, size) = Pick(LengthFields(b), random);
                var value = Awkward(random, size);
                Write(b, offset, size, value);
                return ($"length at {offset} set to {value:X}", b);
            }
            case 4:
            {
                var (offset, size) = Pick(SizeFields(b), random);
                var value = Awkward(random, size);
                Write(b, offset, size, value);
                return ($"size at {offset} set to {value}", b);
            }
            case 5:
            {
                var at = random.Next(b.Length);
                // Clipped to what is left: in 100 bytes, a draw of 50 at offset 90 removes only
                // 10.
                var n = Math.Min(random.Next(1, 257), b.Length - at);
                return ($"{n} bytes removed at {at}", [.. b[..at], .. b[(at + n)..]]);
            }
            case 6:
            {
                var at = random.Next(b.Length);
                var n = Math.Min(random.Next(1, 257), b.Length - at);
                // The two ranges overlap by n bytes, which doubles them: ABCDE with at 1 and n 2
                // becomes ABCBCDE.
                return ($"{n} bytes repeated at {at}", [.. b[..(at + n)], .. b[at..]]);
            }
            default:
            {
                var other = samples[random.Next(samples.Count)].Bytes;
                var head = random.Next(1, b.Length);
                var tail = random.Next(other.Length);
                return ($"spliced at {head} with {tail}", [.. b[..head], .. other[tail..]]);
            }
        }
    }

    /// <summary>Values that break parsers: the edges, and anything at all.</summary>
    private static long Awkward(Random random, int size)
    {
        // The largest value the field can hold. NextInt64 excludes its upper bound, hence max + 1
        // in the last arm.
        var max = size == 2 ? 0xFFFFL : 0xFFFFFFFFL;
        return random.Next(6) switch
        {
            0 => 0,
            1 => 1,
            2 => max,
            3 => max - random.Next(16),
            4 => 8192,
            _ => random.NextInt64(max + 1),
        };
    }

    /// <summary>
    /// With no field to choose, the first two bytes of the picture are overwritten instead, which
    /// spoils its signature.
    /// </summary>
    private static (int Offset, int Size) Pick(List<(int Offset, int Size)> fields, Random random) =>
        fields.Count == 0 ? (0, 2) : fields[random.Next(fields.Count)];

    private static void Write(byte[] b, int offset, int size, long value)
    {
        if (size == 2) BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(offset), (ushort)value);
        else BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(offset), (uint)value);
    }

    /// <summary>Where the sample's chunk or segment lengths sit (the samples are well formed).</summary>
    private static List<(int, int)> LengthFields(byte[] b)
    {
        var fields = new List<(int, int)>();
        if (b[0] == 0x89)
        {
            // A PNG chunk is a 4-byte length, a 4-byte type, the data and a 4-byte checksum, so
            // the next one lies 12 + length further on. A first chunk at 8 with 13 bytes of data
            // puts the second at 33.
            for (var pos = 8; pos + 8 <= b.Length; pos += 12 + (int)BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(pos)))
                fields.Add((pos, 4));
            return fields;
        }
        // A JPEG segment's length counts its own two bytes but not the two of the marker, so a
        // segment at 2 with length 16 is followed by one at 20. The walk stops at 0xDA, after
        // which compressed data follows.
        for (var pos = 2; pos + 4 <= b.Length && b[pos] == 0xFF && b[pos + 1] != 0xDA; pos += 2 + BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(pos + 2)))
            fields.Add((pos + 2, 2));
        return fields;
    }

    /// <summary>Where the sample declares its width and height.</summary>
    private static List<(int, int)> SizeFields(byte[] b)
    {
        // The 8-byte signature and the 8-byte chunk header put the width at 16 and the height at
        // 20.
        if (b[0] == 0x89) return [(16, 4), (20, 4)];
        // In a frame header the marker, the length and one precision byte come first, so the
        // height is at pos + 5 and the width at pos + 7.
        for (var pos = 2; pos + 4 <= b.Length && b[pos] == 0xFF && b[pos + 1] != 0xDA; pos += 2 + BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(pos + 2)))
            if (b[pos + 1] is 0xC0 or 0xC1 or 0xC2) return [(pos + 5, 2), (pos + 7, 2)];
        return [];
    }
}
