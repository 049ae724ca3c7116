"""Tests of the sound builder. Run from the repository root:
    python3 -m unittest discover -s tools/sound -p 'test_*.py'
"""

import array
import json
import math
import os
import shutil
import struct
import sys
import tempfile
import unittest
import wave
from fractions import Fraction

HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.dirname(os.path.dirname(HERE))
sys.path.insert(0, HERE)

import build          # noqa: E402
import check_loops    # noqa: E402
import midi           # noqa: E402
import song           # noqa: E402

HEAD = """
tempo 120
meter 3/4
preroll 1
track lead program 40
track bass program 32 style waltz-bass range e2-d#3
"""


def parse(body, head=HEAD):
    return song.parse(head + body, "test")


def read_chunks(path):
    data = open(path, "rb").read()
    assert data[:4] == b"MThd"
    fmt, ntracks, ppq = struct.unpack(">HHH", data[8:14])
    pos, chunks = 14, []
    while pos < len(data):
        assert data[pos:pos + 4] == b"MTrk"
        n = struct.unpack(">I", data[pos + 4:pos + 8])[0]
        chunks.append(data[pos + 8:pos + 8 + n])
        pos += 8 + n
    return fmt, ntracks, ppq, chunks


def events(chunk):
    """(absolute tick, status, data...) of one track chunk."""
    i, t, out = 0, 0, []
    while i < len(chunk):
        d = 0
        while True:
            b = chunk[i]
            i += 1
            d = (d << 7) | (b & 0x7F)
            if b < 0x80:
                break
        t += d
        st = chunk[i]
        if st == 0xFF:
            n = chunk[i + 2]
            out.append((t, "meta", chunk[i + 1], chunk[i + 3:i + 3 + n]))
            i += 3 + n
        elif st & 0xF0 == 0xC0:
            out.append((t, st & 0xF0, chunk[i + 1]))
            i += 2
        else:
            out.append((t, st & 0xF0, chunk[i + 1], chunk[i + 2]))
            i += 3
    return out


class MidiTests(unittest.TestCase):
    def test_variable_length_quantities(self):
        for value, expected in [(0, b"\x00"), (0x7F, b"\x7f"), (0x80, b"\x81\x00"),
                                (0x3FFF, b"\xff\x7f"), (0x4000, b"\x81\x80\x00"),
                                (0x0FFFFFFF, b"\xff\xff\xff\x7f")]:
            self.assertEqual(midi.vlq(value), expected, value)
        with self.assertRaises(ValueError):
            midi.vlq(-1)

    def test_file_reads_back_with_note_off_before_a_repeated_note_on(self):
        t = midi.Track("x")
        t.tempo(0, 90)
        t.note(0, 480, 0, 60, 100)
        t.note(480, 480, 0, 60, 90)      # same key straight after: off must come first
        with tempfile.TemporaryDirectory() as d:
            path = os.path.join(d, "t.mid")
            midi.write(path, [t, midi.Track()])
            fmt, ntracks, ppq, chunks = read_chunks(path)
        self.assertEqual((fmt, ntracks, ppq, len(chunks)), (1, 2, midi.PPQ, 2))
        ev = events(chunks[0])
        tempo = [e for e in ev if e[1] == "meta" and e[2] == 0x51][0]
        self.assertEqual(int.from_bytes(tempo[3], "big"), round(60e6 / 90))
        at480 = [e[1] for e in ev if e[0] == 480]
        self.assertEqual(at480, [0x80, 0x90])
        self.assertEqual(ev[-1][1:3], ("meta", 0x2F))

    def test_key_out_of_range_is_refused(self):
        with self.assertRaises(ValueError):
            midi.Track().note(0, 10, 0, 128, 100)


class NotationTests(unittest.TestCase):
    def test_pitches(self):
        for text, key in [("c4", 60), ("a4", 69), ("bb3", 58), ("f#5", 78), ("c-1", 0),
                          ("cb4", 59), ("ride", 51), ("kick", 36)]:
            self.assertEqual(song.parse_pitch(text), key, text)
        for bad in ("h4", "c", "c#", "a9"):
            with self.assertRaises(song.SongError, msg=bad):
                song.parse_pitch(bad)

    def test_chords(self):
        self.assertEqual(sorted(song.parse_chord("Dm7").pcs()), [0, 2, 5, 9])
        slash = song.parse_chord("F/C")
        self.assertEqual((slash.root, slash.bass), (5, 0))
        self.assertEqual(sorted(song.parse_chord("Bbm6").pcs()), [1, 5, 7, 10])
        with self.assertRaises(song.SongError):
            song.parse_chord("Cxyz")

    def test_errors_name_what_is_wrong(self):
        cases = [
            ("overfull bar", "section A\nchords | C |\nlead | c4:4 |\n", "fill 4 beats"),
            ("short bar", "section A\nchords | C |\nlead | c4 d4 |\n", "fill 2 beats"),
            ("chords short", "section A\nchords | C:2 |\n", "chords fill 2"),
            ("bar count", "section A\nchords | C | F |\nlead | c4:3 |\n", "1 bars written"),
            ("unknown track", "section A\nchords | C |\nviola | c4:3 |\n", "viola"),
            ("tie to nothing", "section A\nchords | C | C |\nlead | c4:3~ | d4:3 |\n", "tie"),
            ("tie off the end", "section A\nchords | C |\nlead | c4:3~ |\n", "tie"),
            ("unknown form", "section A\nchords | C |\nform A B\n", "unknown section B"),
            ("no bars marks", "section A\nchords C\n", "between '|'"),
        ]
        for label, body, needle in cases:
            text = body if "form" in body else body + "form A\n"
            with self.subTest(label):
                with self.assertRaises(song.SongError) as err:
                    song.notes(parse(text))
                self.assertIn(needle, str(err.exception))

    def test_sharp_is_not_a_comment(self):
        s = parse("section A\nchords | A7 |   # a comment\nlead | c#5 e5 g5 |\nform A\n")
        keys = [n.key for n in song.notes(s)[0] if n.track == "lead"]
        self.assertEqual(keys, [73, 76, 79])

    def test_ties_staccato_velocity_and_rests(self):
        s = parse("section A\nchords | C | C |\n"
                  "lead | @50 c4:2~ c4:1~ | c4:1 r:1 e4:1' |\nform A\n")
        lead = [n for n in song.notes(s)[0] if n.track == "lead"]
        self.assertEqual([(n.key, n.start, n.length) for n in lead],
                         [(60, 0, 4), (64, 5, 1)])
        self.assertEqual(lead[1].gate, 0.5)
        self.assertTrue(all(40 <= n.velocity <= 60 for n in lead))

    def test_from_copies_and_first_line_replaces(self):
        with self.assertRaises(song.SongError) as err:     # a second line adds bars
            parse("section A\nchords | C |\nlead | c4:3 |\n"
                  "section B from A\nlead | e4:3 |\nlead | g4:3 |\nform A B\n")
        self.assertIn("2 bars written", str(err.exception))
        s = parse("section A\nchords | C |\nlead | c4:3 |\n"
                  "section B from A\nlead | e4:3 |\n"
                  "section C from A\nlead < A.lead +12\ntacet bass\nform A B C\n")
        self.assertEqual(s.sections["B"].bars, 1)          # chords came from A
        notes, total = song.notes(s)
        self.assertEqual(total, 9)
        lead = sorted((n.start, n.key) for n in notes if n.track == "lead")
        self.assertEqual(lead, [(0, 60), (3, 64), (6, 72)])
        bass = [n.start for n in notes if n.track == "bass"]
        self.assertEqual(bass, [0, 3])                     # tacet in C

    def test_styles_play_from_the_chords_in_range(self):
        s = parse("section A\nchords | F | C7/E |\nform A\n")
        bass = [n for n in song.notes(s)[0] if n.track == "bass"]
        self.assertEqual([(n.start, n.key) for n in bass], [(0, 41), (3, 40)])
        for sym in ("C", "Dm7", "Bbm6", "G7", "Ebmaj7"):
            chord = song.parse_chord(sym)
            keys = song.voicing(chord, 57, 72)
            self.assertTrue(57 <= keys[0] <= 72 and keys[-1] <= 72, (sym, keys))
            self.assertEqual({k % 12 for k in keys}, set(chord.pcs()), sym)

    def test_swing_moves_only_the_off_beat(self):
        for beats, straight, swung in [(0, 0, 0), (Fraction(1, 2), 0.5, 0.6), (1, 1, 1),
                                       (Fraction(5, 2), 2.5, 2.6), (Fraction(3, 4), 0.75, 0.8)]:
            self.assertAlmostEqual(song.swing_time(beats, 0.5), straight)
            self.assertAlmostEqual(song.swing_time(beats, 0.6), swung)


class LoopRenderTests(unittest.TestCase):
    def test_midi_has_the_loop_end_ahead_and_the_opening_after(self):
        s = parse("section A\nchords | C | F |\nlead | c4:3 | f4:3 |\nform A\n")
        with tempfile.TemporaryDirectory() as d:
            path = os.path.join(d, "s.mid")
            start, length = build.song_midi(s, path)
            chunks = read_chunks(path)[3]
        self.assertEqual((start, length), (1.5, 3.0))     # 1 bar preroll, 2 bars at 120
        lead = [e for e in events(chunks[1]) if e[1] == 0x90]
        bar = 3 * midi.PPQ
        self.assertEqual([(e[0] // bar, e[2]) for e in lead],
                         [(0, 65), (1, 60), (2, 65), (3, 60)])

    def test_crossfade_length_and_rates_give_whole_sample_loops(self):
        for name, src in build.MUSIC.items():
            s = song.parse(open(os.path.join(ROOT, build.SOURCES, src)).read(), src)
            for seconds in (s.seconds(s.preroll * s.bar_beats), s.seconds(song.notes(s)[1])):
                self.assertEqual(seconds * build.MUSIC_RATE % 1, 0, name)
            self.assertGreaterEqual(s.seconds(song.notes(s)[1]), 60, name)
            self.assertGreater(s.seconds(s.bar_beats), build.SEAM_FADE_S, name)


class VorbisTests(unittest.TestCase):
    def test_manifest_loop_lengths_are_the_songs_forms(self):
        """The game's tests check the decoded music against these lengths."""
        with open(os.path.join(ROOT, build.OUT, "manifest.json")) as f:
            loops = json.load(f)["loops"]
        self.assertEqual(set(loops), set(build.MUSIC))
        for name, src in build.MUSIC.items():
            s = song.parse(open(os.path.join(ROOT, build.SOURCES, src)).read(), src)
            self.assertEqual(loops[name], {"frames": s.seconds(song.notes(s)[1]) * build.MUSIC_RATE,
                                           "rate": build.MUSIC_RATE}, name)

    @unittest.skipUnless(shutil.which("oggenc") and shutil.which("oggdec"), "vorbis-tools not installed")
    def test_encoding_is_repeatable_and_decodes_to_the_exact_length(self):
        n = 22050 + 100                      # whole periods of the tone, not whole Vorbis blocks
        tone = [int(9000 * math.sin(2 * math.pi * 441 * i / 22050)) for i in range(n)]
        with tempfile.TemporaryDirectory() as d:
            src = os.path.join(d, "t.wav")
            write_wav(src, [tone, tone])
            a, b = os.path.join(d, "a.ogg"), os.path.join(d, "b.ogg")
            build.encode_vorbis(src, a, serial=1)
            build.encode_vorbis(src, b, serial=1)
            self.assertEqual(open(a, "rb").read(), open(b, "rb").read())
            self.assertEqual(build.verify_loop(a, n, d)[0], n)
            with self.assertRaises(RuntimeError) as err:
                build.verify_loop(a, n + 1, d)
            self.assertIn("decodes to", str(err.exception))


def write_wav(path, chans, rate=22050):
    with wave.open(path, "wb") as w:
        w.setnchannels(len(chans))
        w.setsampwidth(2)
        w.setframerate(rate)
        frames = array.array("h", [c[i] for i in range(len(chans[0])) for c in chans])
        w.writeframes(frames.tobytes())


class SeamCheckTests(unittest.TestCase):
    def run_check(self, chans):
        with tempfile.TemporaryDirectory() as d:
            path = os.path.join(d, "ac_bgm_1.wav")
            write_wav(path, chans)
            with open(os.devnull, "w") as null:
                old, sys.stdout = sys.stdout, null
                try:
                    return check_loops.main([path])
                finally:
                    sys.stdout = old

    def tone(self, n, periods, offset=0.0):
        return [int(12000 * math.sin(2 * math.pi * periods * i / n + offset)) for i in range(n)]

    def test_whole_periods_pass_and_a_jump_or_clip_fails(self):
        n = 22050
        good = self.tone(n, 441)
        self.assertEqual(self.run_check([good, good]), 0)
        cut = self.tone(n, 441.25)               # ends a quarter period early: the join jumps
        self.assertEqual(self.run_check([good, cut]), 1)
        clipped = list(good)
        clipped[100] = 32767
        self.assertEqual(self.run_check([clipped, good]), 1)


class ManifestTests(unittest.TestCase):
    def test_committed_sounds_match_their_sources(self):
        """Fails when a source changed and tools/sound/build.sh was not run again."""
        cwd = os.getcwd()
        os.chdir(ROOT)
        try:
            with open(os.devnull, "w") as null:
                old, sys.stdout = sys.stdout, null
                try:
                    self.assertEqual(build.check_manifest(), 0,
                                     "sounds are stale: run tools/sound/build.sh")
                finally:
                    sys.stdout = old
        finally:
            os.chdir(cwd)

    def test_manifest_lists_every_sound_the_game_names(self):
        import json
        with open(os.path.join(ROOT, build.OUT, "manifest.json")) as f:
            outputs = json.load(f)["outputs"]
        names = {os.path.splitext(os.path.basename(p))[0] for p in outputs}
        wanted = {"ac_bgm_1", "ac_bgm_2"} | {f"ac_se_{n}" for n in (
            "correct wrong decide decide2 solo quick katsu hans1 hans2 get heart ban cansel"
            .split())}
        self.assertEqual(names, wanted)


if __name__ == "__main__":
    unittest.main()
