/*
 * Builds repeatable test songs, so that two files can differ in running status alone. The random
 * draws depend on the seed and the other arguments but not on runningStatus, so adding, removing
 * or reordering a draw changes the songs of all tests that use them. A tempo track comes first, so
 * the result has one track more than asked for.
 */
using Core.Midi;

namespace Game.Tests.Midi;

/// <summary>Seeded multi-track songs made with our writer: notes, controllers, bends, programs, texts.</summary>
internal static class SongFiles
{
    public static MidiWriter MultiTrack(int seed, int tracks, int notesPerTrack, bool runningStatus = true, int ticksPerQuarter = 480)
    {
        var random = new Random(seed);
        var writer = new MidiWriter(ticksPerQuarter) { UseRunningStatus = runningStatus };
        var tempo = writer.AddTrack("tempo");
        tempo.Tempo(0, 400000 + random.Next(300000)).TimeSignature(0, 4, 2).KeySignature(0, random.Next(-7, 8), random.Next(2) == 1);
        tempo.Tempo(ticksPerQuarter * 8, 500000);
        for (var t = 0; t < tracks; t++)
        {
            // Channels run from 1 to 16 and then start again, so the seventeenth track shares
            // channel 1.
            var channel = t % 16 + 1;
            var track = writer.AddTrack(t == 0 ? "main" : "part " + t);
            track.ProgramChange(0, channel, random.Next(128));
            var now = random.Next(ticksPerQuarter);
            for (var i = 0; i < notesPerTrack; i++)
            {
                var length = random.Next(1, ticksPerQuarter * 2);
                var note = random.Next(21, 109);
                // Velocity starts at 1 because a note-on with velocity 0 reads as a note-off. A
                // note can outlast the step to the next one, so events reach the writer out of
                // tick order.
                track.Note(now, channel, note, length, random.Next(1, 128));
                if (random.Next(3) == 0) track.Note(now, channel, Math.Min(127, note + 4), length, random.Next(1, 128));
                // Draws of 5, 6 and 7 add nothing.
                switch (random.Next(8))
                {
                    case 0: track.ControlChange(now, channel, random.Next(120), random.Next(128)); break;
                    case 1: track.PitchBend(now + 1, channel, random.Next(0x4000)); break;
                    case 2: track.Text(now, 5, "la" + i); break;
                    case 3: track.ChannelAfterTouch(now, channel, random.Next(128)); break;
                    case 4: track.SysEx(now, [0x7E, 0x7F, 0x09, 0x01, 0xF7]); break;
                }
                now += random.Next(0, ticksPerQuarter);
            }
        }
        return writer;
    }
}
