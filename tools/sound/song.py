"""Reader for the .song note-data format (see README.md) and its accompaniment styles.

A song is a set of tracks and named sections of bars; the form lists the sections in
playing order. Each section has a chord line and, per track, either written bars or
nothing (then the track's style plays from the chords).
"""

import random
import re
import zlib
from dataclasses import dataclass, field
from fractions import Fraction

NOTE_PC = {"c": 0, "d": 2, "e": 4, "f": 5, "g": 7, "a": 9, "b": 11}

DRUMS = {
    "kick": 36, "rim": 37, "snare": 38, "clap": 39, "snare2": 40, "hhc": 42, "hhp": 44,
    "hho": 46, "tom1": 50, "tom2": 48, "tom3": 45, "tom4": 43, "crash": 49, "ride": 51,
    "bell": 53, "crash2": 57, "ride2": 59, "tamb": 54, "cowbell": 56,
}

QUALITIES = {
    "": (0, 4, 7), "m": (0, 3, 7), "7": (0, 4, 7, 10), "maj7": (0, 4, 7, 11),
    "m7": (0, 3, 7, 10), "6": (0, 4, 7, 9), "m6": (0, 3, 7, 9), "dim": (0, 3, 6),
    "dim7": (0, 3, 6, 9), "m7b5": (0, 3, 6, 10), "aug": (0, 4, 8), "+": (0, 4, 8),
    "9": (0, 4, 7, 10, 14), "maj9": (0, 4, 7, 11, 14), "m9": (0, 3, 7, 10, 14),
    "sus4": (0, 5, 7), "7sus4": (0, 5, 7, 10), "7b9": (0, 4, 7, 10, 13),
    "add9": (0, 4, 7, 14), "69": (0, 4, 7, 9, 14), "13": (0, 4, 7, 10, 14, 21),
    "mmaj7": (0, 3, 7, 11), "7#5": (0, 4, 8, 10),
}


class SongError(ValueError):
    pass


def pitch_class(name):
    m = re.fullmatch(r"([a-gA-G])([#b]*)", name)
    if not m:
        raise SongError(f"bad note name {name!r}")
    pc = NOTE_PC[m.group(1).lower()]
    for accidental in m.group(2):
        pc += 1 if accidental == "#" else -1
    return pc % 12


def parse_pitch(text):
    """'c4' is middle C (MIDI 60); 'bb3', 'f#5'; drum names give GM drum keys."""
    if text in DRUMS:
        return DRUMS[text]
    m = re.fullmatch(r"([a-g])([#b]*)(-?\d)", text)
    if not m:
        raise SongError(f"bad pitch {text!r}")
    key = 12 * (int(m.group(3)) + 1) + NOTE_PC[m.group(1)]
    for accidental in m.group(2):
        key += 1 if accidental == "#" else -1
    if not 0 <= key <= 127:
        raise SongError(f"pitch {text!r} is outside MIDI range")
    return key


def parse_duration(text):
    try:
        value = Fraction(text)
    except (ValueError, ZeroDivisionError):
        raise SongError(f"bad duration {text!r}") from None
    if value <= 0:
        raise SongError(f"duration must be positive: {text!r}")
    return value


@dataclass(frozen=True)
class Chord:
    root: int          # pitch class
    tones: tuple       # intervals above the root
    bass: int          # pitch class of the bass note

    def pcs(self):
        return [(self.root + t) % 12 for t in self.tones]


def parse_chord(symbol):
    m = re.fullmatch(r"([A-G][#b]?)([^/]*)(?:/([A-G][#b]?))?", symbol)
    if not m or m.group(2) not in QUALITIES:
        raise SongError(f"bad chord {symbol!r}")
    root = pitch_class(m.group(1))
    bass = pitch_class(m.group(3)) if m.group(3) else root
    return Chord(root, QUALITIES[m.group(2)], bass)


@dataclass
class Note:
    track: str
    start: Fraction     # beats (quarter notes) from the start of the form
    length: Fraction
    key: int
    velocity: int
    gate: float = 1.0   # fraction of the length actually sounded


@dataclass
class TrackDef:
    name: str
    channel: int
    program: int
    volume: int = 100
    pan: int = 64
    reverb: int = 40
    velocity: int = 90
    gate: float = 0.95
    style: str = ""
    low: int = 0        # register for styles, as MIDI keys
    high: int = 127
    pedal: bool = False


@dataclass
class Section:
    name: str
    bars: int = 0
    chords: list = field(default_factory=list)     # per bar: list of (offset, length, Chord)
    lines: dict = field(default_factory=dict)      # track -> list of bars of tokens
    tacet: set = field(default_factory=set)
    mix: dict = field(default_factory=dict)
    line_no: int = 0
    written: set = field(default_factory=set)


@dataclass
class Song:
    title: str = ""
    tempo: float = 120.0
    meter: tuple = (4, 4)
    swing: float = 0.5
    preroll: int = 4
    tracks: dict = field(default_factory=dict)
    sections: dict = field(default_factory=dict)
    form: list = field(default_factory=list)

    @property
    def bar_beats(self):
        return Fraction(self.meter[0] * 4, self.meter[1])

    @property
    def form_bars(self):
        return sum(self.sections[s].bars for s in self.form)

    def seconds(self, beats):
        return float(beats) * 60.0 / self.tempo


def _split_bars(text, where):
    text = text.strip()
    if not (text.startswith("|") and text.endswith("|")):
        raise SongError(f"{where}: bars must be written between '|' marks")
    return [b.split() for b in text[1:-1].split("|")]


def parse(text, source="<song>"):
    song = Song()
    section = None
    header_keys = {"title", "tempo", "meter", "swing", "preroll", "form", "track"}
    for no, raw in enumerate(text.splitlines(), 1):
        line = re.sub(r"(^|\s)#.*", "", raw).rstrip()     # '#' after a note letter is a sharp
        if not line.strip():
            continue
        where = f"{source}:{no}"
        word, _, rest = line.strip().partition(" ")
        rest = rest.strip()
        if word == "section":
            parts = rest.split()
            if len(parts) not in (1, 3) or (len(parts) == 3 and parts[1] != "from"):
                raise SongError(f"{where}: expected 'section NAME [from OTHER]'")
            name = parts[0]
            if name in song.sections:
                raise SongError(f"{where}: section {name} defined twice")
            section = Section(name, line_no=no)
            if len(parts) == 3:
                base = song.sections.get(parts[2])
                if base is None:
                    raise SongError(f"{where}: unknown section {parts[2]}")
                section.bars = base.bars
                section.chords = list(base.chords)
                section.lines = dict(base.lines)
                section.tacet = set(base.tacet)
                section.mix = dict(base.mix)
            song.sections[name] = section
            continue
        if section is None or word in header_keys:
            if section is not None and word in header_keys and word != "form":
                raise SongError(f"{where}: '{word}' belongs before the first section")
            _header(song, word, rest, where)
            continue
        if word == "chords":
            bars = [_chord_bar(b, song.bar_beats, f"{where} bar {i + 1}")
                    for i, b in enumerate(_split_bars(rest, where))]
            # a name's first line in a section replaces what `from` copied; later lines add bars
            section.chords = (section.chords if word in section.written else []) + bars
            section.written.add(word)
            section.bars = len(section.chords)
        elif word == "tacet":
            for name in rest.split():
                _need_track(song, name, where)
                section.tacet.add(name)
        elif word == "play":
            for name in rest.split():
                _need_track(song, name, where)
                section.tacet.discard(name)
        elif word == "mix":
            for item in rest.split():
                name, _, factor = item.partition("=")
                _need_track(song, name, where)
                section.mix[name] = float(factor)
        elif word in song.tracks:
            if rest.startswith("<"):
                section.lines[word] = _copy_line(song, rest[1:].split(), where)
            elif rest.startswith("|"):
                bars = _split_bars(rest, where)
                for i, bar in enumerate(bars):
                    _bar_notes(bar, song.bar_beats, 90, f"{where} bar {i + 1}")   # validate
                if word in section.written:
                    bars = section.lines[word] + bars
                section.lines[word] = bars
                section.written.add(word)
            elif rest == "-":
                section.lines.pop(word, None)
            else:
                raise SongError(f"{where}: expected bars, '< SECTION.TRACK' or '-'")
        else:
            raise SongError(f"{where}: unknown track or keyword {word!r}")
    _validate(song, source)
    return song


def _need_track(song, name, where):
    if name not in song.tracks:
        raise SongError(f"{where}: unknown track {name!r}")


def _header(song, word, rest, where):
    if word == "title":
        song.title = rest
    elif word == "tempo":
        song.tempo = float(rest)
    elif word == "meter":
        num, _, den = rest.partition("/")
        song.meter = (int(num), int(den))
    elif word == "swing":
        song.swing = float(rest)
        if not 0.5 <= song.swing < 0.8:
            raise SongError(f"{where}: swing is the long eighth's share of a beat, 0.5 to 0.8")
    elif word == "preroll":
        song.preroll = int(rest)
    elif word == "form":
        song.form = rest.split()
    elif word == "track":
        parts = rest.split()
        if not parts or len(parts) % 2 != 1:
            raise SongError(f"{where}: expected 'track NAME key value ...'")
        used = {t.channel for t in song.tracks.values()}
        free = [c for c in range(16) if c != 9 and c not in used]
        t = TrackDef(parts[0], channel=free[0] if free else -1, program=0)
        for key, value in zip(parts[1::2], parts[2::2]):
            if key in ("channel", "program", "volume", "pan", "reverb", "velocity"):
                setattr(t, key, int(value))
            elif key == "gate":
                t.gate = float(value)
            elif key == "style":
                t.style = value
            elif key == "range":
                lo, _, hi = value.partition("-")
                t.low, t.high = parse_pitch(lo), parse_pitch(hi)
            elif key == "pedal":
                t.pedal = value == "on"
            else:
                raise SongError(f"{where}: unknown track setting {key!r}")
        if not 0 <= t.channel <= 15:
            raise SongError(f"{where}: no MIDI channel left for track {t.name}")
        if t.style and t.style not in STYLES:
            raise SongError(f"{where}: unknown style {t.style!r}")
        song.tracks[t.name] = t
    else:
        raise SongError(f"{where}: unknown keyword {word!r}")


def _chord_bar(tokens, bar_beats, where):
    if not tokens:
        raise SongError(f"{where}: empty chord bar")
    explicit = [t for t in tokens if ":" in t]
    if explicit and len(explicit) != len(tokens):
        raise SongError(f"{where}: give every chord in the bar a length, or none")
    out, offset = [], Fraction(0)
    for tok in tokens:
        sym, _, dur = tok.partition(":")
        length = parse_duration(dur) if dur else bar_beats / len(tokens)
        out.append((offset, length, parse_chord(sym)))
        offset += length
    if offset != bar_beats:
        raise SongError(f"{where}: chords fill {offset} beats, the bar has {bar_beats}")
    return out


TOKEN = re.compile(r"^(?P<pitch>\[[^\]]*\]|[^:~>'\[]+)(?::(?P<dur>[\d/.]+))?(?P<marks>[~>']*)$")


def _bar_notes(tokens, bar_beats, velocity, where):
    """Notes of one written bar: list of (offset, length, keys, velocity, tie, staccato)."""
    out, offset, last = [], Fraction(0), Fraction(1)
    for tok in tokens:
        if tok.startswith("@"):
            velocity = int(tok[1:])
            continue
        m = TOKEN.match(tok)
        if not m:
            raise SongError(f"{where}: bad token {tok!r}")
        dur = parse_duration(m.group("dur")) if m.group("dur") else last
        last = dur
        pitch = m.group("pitch")
        marks = m.group("marks")
        if pitch == "r":
            keys = []
        elif pitch.startswith("["):
            keys = [parse_pitch(p) for p in pitch[1:-1].split(",")]
        else:
            keys = [parse_pitch(pitch)]
        vel = velocity + (16 if ">" in marks else 0)
        out.append((offset, dur, keys, vel, "~" in marks, "'" in marks))
        offset += dur
    if offset != bar_beats:
        raise SongError(f"{where}: notes fill {offset} beats, the bar has {bar_beats}")
    return out, velocity


def _copy_line(song, args, where):
    if not args or "." not in args[0]:
        raise SongError(f"{where}: expected '< SECTION.TRACK [+N]'")
    sec, _, trk = args[0].partition(".")
    if sec not in song.sections or trk not in song.sections[sec].lines:
        raise SongError(f"{where}: nothing written at {args[0]}")
    shift = int(args[1]) if len(args) > 1 else 0
    bars = song.sections[sec].lines[trk]
    if not shift:
        return bars

    def move(tok):
        m = TOKEN.match(tok)
        if not m or tok.startswith("@") or m.group("pitch") == "r":
            return tok
        pitch = m.group("pitch")
        names = pitch[1:-1].split(",") if pitch.startswith("[") else [pitch]
        moved = [_name(parse_pitch(n) + shift) for n in names]
        new = "[" + ",".join(moved) + "]" if pitch.startswith("[") else moved[0]
        return new + tok[len(pitch):]
    return [[move(t) for t in bar] for bar in bars]


def _name(key):
    names = ["c", "c#", "d", "d#", "e", "f", "f#", "g", "g#", "a", "a#", "b"]
    return f"{names[key % 12]}{key // 12 - 1}"


def _validate(song, source):
    if not song.tracks:
        raise SongError(f"{source}: no tracks")
    if not song.form:
        raise SongError(f"{source}: no form")
    for name in song.form:
        if name not in song.sections:
            raise SongError(f"{source}: form names unknown section {name}")
    for sec in song.sections.values():
        if not sec.bars:
            raise SongError(f"{source}:{sec.line_no}: section {sec.name} has no chord line")
        for trk, bars in sec.lines.items():
            if len(bars) != sec.bars:
                raise SongError(f"{source}: section {sec.name}, track {trk}: "
                                f"{len(bars)} bars written, the chords have {sec.bars}")
    if song.preroll > song.form_bars:
        raise SongError(f"{source}: preroll longer than the form")


# ---------------------------------------------------------------- arranging

def notes(song):
    """Every note of one pass of the form, in beats from the form's start."""
    out = []
    bar_beats = song.bar_beats
    segments = []           # (start, length, chord) across the whole form
    start = Fraction(0)
    placed = []             # (section, start)
    for name in song.form:
        sec = song.sections[name]
        placed.append((sec, start))
        for b, bar in enumerate(sec.chords):
            for off, length, chord in bar:
                segments.append((start + b * bar_beats + off, length, chord))
        start += sec.bars * bar_beats
    total = start
    for sec, sec_start in placed:
        for trk_name, trk in song.tracks.items():
            if trk_name in sec.tacet:
                continue
            scale = sec.mix.get(trk_name, 1.0)
            if trk_name in sec.lines:
                found = _written(sec.lines[trk_name], sec_start, bar_beats, trk,
                                 f"{sec.name}.{trk_name}")
            elif trk.style:
                end = sec_start + sec.bars * bar_beats
                segs = [(i, s) for i, s in enumerate(segments) if sec_start <= s[0] < end]
                found = []
                ctx = {"section_start": sec_start, "section_end": end}
                for i, seg in segs:
                    nxt = segments[(i + 1) % len(segments)][2]
                    found += STYLES[trk.style](trk, seg, nxt, song, ctx)
            else:
                continue
            for n in found:
                n.velocity = max(1, min(127, round(n.velocity * scale)))
            out += found
    _humanise(out, song)
    for n in out:
        if n.start + n.length > total:
            raise SongError(f"track {n.track}: a note runs past the end of the form")
    return out, total


def _written(bars, start, bar_beats, trk, where):
    out, held = [], {}
    velocity = trk.velocity
    for b, bar in enumerate(bars):
        parsed, velocity = _bar_notes(bar, bar_beats, velocity, f"{where} bar {b + 1}")
        for off, dur, keys, vel, tie, stacc in parsed:
            at = start + b * bar_beats + off
            for key in keys:
                if key in held:          # continuing a tied note
                    note = held.pop(key)
                    note.length += dur
                else:
                    note = Note(trk.name, at, dur, key, vel, 0.5 if stacc else trk.gate)
                    out.append(note)
                if tie:
                    held[key] = note
            for key in list(held):
                if key not in keys and held[key].start + held[key].length <= at:
                    raise SongError(f"{where} bar {b + 1}: tie from a note that does not continue")
    if held:
        raise SongError(f"{where}: tie at the end of the section")
    return out


def _humanise(out, song):
    """Small fixed velocity variation, the same on every build."""
    for n in out:
        rng = random.Random(zlib.crc32(f"{n.track}:{n.start}:{n.key}".encode()))
        beat = n.start % song.bar_beats
        accent = 6 if beat == 0 else (0 if beat == int(beat) else -6)
        n.velocity = max(1, min(127, n.velocity + accent + rng.randint(-4, 4)))


# ---------------------------------------------------------------- styles

def voicing(chord, low, high, size=None, omit_root=False):
    """Close voicing of the chord's tones, lowest note in [low, high], centred there."""
    pcs = chord.pcs()
    if omit_root and len(pcs) >= 4:
        pcs = pcs[1:]
    if size:
        pcs = pcs[:size]
    centre = (low + high) / 2
    best = None
    for rot in range(len(pcs)):
        order = pcs[rot:] + pcs[:rot]
        for base in range(low, high + 1):
            if base % 12 != order[0]:
                continue
            keys, k = [base], base
            for pc in order[1:]:
                k += (pc - k) % 12 or 12
                keys.append(k)
            # a voicing should sit inside the range; one that cannot is let over the top
            score = abs(sum(keys) / len(keys) - centre) + 10 * max(0, keys[-1] - high)
            if best is None or score < best[0]:
                best = (score, keys)
    if best is None:
        raise SongError(f"range {low}-{high} cannot hold the chord")
    return best[1]


def _bass_key(pc, trk, near=None):
    lo = trk.low if trk.low else 28
    k = lo + (pc - lo) % 12
    if near is not None:
        options = [k + 12 * i for i in range(-1, 3) if lo <= k + 12 * i <= (trk.high or 127)]
        k = min(options, key=lambda x: abs(x - near)) if options else k
    return k


def _beats(seg):
    start, length, _ = seg
    b = Fraction(0)
    while b < length:
        yield start + b, min(Fraction(1), length - b)
        b += 1


def style_waltz_bass(trk, seg, nxt, song, ctx):
    start, length, chord = seg
    bar_pos = start % song.bar_beats
    # the bass note on the chord's first beat, lighter when the chord changes mid-bar
    first_in_bar = bar_pos == 0
    key = _bass_key(chord.bass, trk)
    vel = trk.velocity if first_in_bar else trk.velocity - 10
    return [Note(trk.name, start, min(length, Fraction(2)), key, vel, 0.9)]


def style_waltz_chords(trk, seg, nxt, song, ctx):
    start, length, chord = seg
    out = []
    keys = voicing(chord, trk.low, trk.high, omit_root=True)
    for at, dur in _beats(seg):
        if at % song.bar_beats == 0:
            continue            # beat one belongs to the bass
        for k in keys:
            out.append(Note(trk.name, at, dur, k, trk.velocity, trk.gate))
    return out


def style_pad(trk, seg, nxt, song, ctx):
    start, length, chord = seg
    return [Note(trk.name, start, length, k, trk.velocity, trk.gate)
            for k in voicing(chord, trk.low, trk.high)]


def style_arp(trk, seg, nxt, song, ctx):
    """Broken chord in eighths, up and back down."""
    start, length, chord = seg
    keys = voicing(chord, trk.low, trk.high)
    keys = keys + [keys[0] + 12]
    cycle = keys + keys[-2:0:-1]
    out, i, t = [], 0, Fraction(0)
    while t < length:
        out.append(Note(trk.name, start + t, Fraction(1, 2), cycle[i % len(cycle)],
                        trk.velocity, trk.gate))
        i += 1
        t += Fraction(1, 2)
    return out


def style_two_beat_bass(trk, seg, nxt, song, ctx):
    """Root on the chord's first beat, fifth two beats later."""
    start, length, chord = seg
    root = _bass_key(chord.bass, trk)
    fifth = _bass_key((chord.root + 7) % 12, trk, near=root)
    out = []
    for at, dur in _beats(seg):
        rel = at - start
        if rel % 2 == 0:
            key = root if rel % 4 == 0 else fifth
            out.append(Note(trk.name, at, dur, key, trk.velocity, 0.85))
    return out


def style_walking_bass(trk, seg, nxt, song, ctx):
    """Four to the bar: chord tones, with a chromatic step into the next chord."""
    start, length, chord = seg
    root = _bass_key(chord.bass, trk)
    tones = [root + ((pc - chord.bass) % 12) for pc in chord.pcs()]
    target = _bass_key(nxt.bass, trk, near=root)
    beats = list(_beats(seg))
    out = []
    rng = random.Random(zlib.crc32(f"walk:{start}".encode()))
    line = [root]
    for i in range(1, len(beats)):
        if i == len(beats) - 1:
            line.append(target + (1 if rng.random() < 0.5 else -1))
        else:
            choice = sorted(set(tones[1:]))[(i - 1) % max(1, len(tones) - 1)]
            line.append(choice)
    for (at, dur), key in zip(beats, line):
        while key > (trk.high or 127):
            key -= 12
        while key < trk.low:
            key += 12
        out.append(Note(trk.name, at, dur, key, trk.velocity, 0.9))
    return out


def style_four_comp(trk, seg, nxt, song, ctx):
    """Short chord on every beat, beats two and four a little firmer."""
    start, length, chord = seg
    keys = voicing(chord, trk.low, trk.high, size=4, omit_root=True)
    out = []
    for at, dur in _beats(seg):
        vel = trk.velocity + (8 if int(at) % 2 == 1 else 0)
        out += [Note(trk.name, at, dur, k, vel, trk.gate) for k in keys]
    return out


def style_charleston(trk, seg, nxt, song, ctx):
    """Chord on the beat and on the off-beat of two: the big-band piano's lift."""
    start, length, chord = seg
    keys = voicing(chord, trk.low, trk.high, omit_root=True)
    out = []
    for at, dur in _beats(seg):
        rel = (at - start) % 4
        if rel == 0:
            out += [Note(trk.name, at, Fraction(1), k, trk.velocity, 0.6) for k in keys]
        elif rel == 1:
            out += [Note(trk.name, at + Fraction(1, 2), Fraction(1, 2), k, trk.velocity - 6, 0.8)
                    for k in keys]
    return out


def style_swing_drums(trk, seg, nxt, song, ctx):
    """Ride with the swung skip, hi-hat foot on two and four, light kick, snare backbeat;
    a crash opens each section and a snare pick-up closes it."""
    start, length, chord = seg
    out = []
    v = trk.velocity
    half = Fraction(1, 2)
    for at, dur in _beats(seg):
        beat = int(at % song.bar_beats)
        if at == ctx["section_start"]:
            out.append(Note(trk.name, at, Fraction(1), DRUMS["crash"], v, 1))
            out.append(Note(trk.name, at, half, DRUMS["kick"], v - 6, 1))
        if at >= ctx["section_end"] - 2:
            out.append(Note(trk.name, at, half, DRUMS["snare"], v - 16, 1))
            out.append(Note(trk.name, at + half, half, DRUMS["snare"], v - 8, 1))
            if at == ctx["section_end"] - 1:
                out.append(Note(trk.name, at + half, half, DRUMS["tom2"], v - 10, 1))
            continue
        out.append(Note(trk.name, at, Fraction(1, 2), DRUMS["ride"], v - (0 if beat % 2 else 8), 1))
        if beat % 2 == 1:
            out.append(Note(trk.name, at + Fraction(1, 2), Fraction(1, 2), DRUMS["ride"], v - 14, 1))
            out.append(Note(trk.name, at, Fraction(1, 2), DRUMS["hhp"], v - 10, 1))
            out.append(Note(trk.name, at, Fraction(1, 2), DRUMS["snare"], v - 18, 1))
        else:
            out.append(Note(trk.name, at, Fraction(1, 2), DRUMS["kick"], v - 22, 1))
    return out


STYLES = {
    "waltz-bass": style_waltz_bass,
    "waltz-chords": style_waltz_chords,
    "pad": style_pad,
    "arp": style_arp,
    "two-beat-bass": style_two_beat_bass,
    "walking-bass": style_walking_bass,
    "four-comp": style_four_comp,
    "charleston": style_charleston,
    "swing-drums": style_swing_drums,
}


def swing_time(beats, swing):
    """Moves off-beat eighths late: the long eighth takes `swing` of each beat."""
    whole = int(beats // 1)
    frac = float(beats - whole)
    if swing == 0.5:
        return float(beats)
    if frac <= 0.5:
        return whole + frac * (swing / 0.5)
    return whole + swing + (frac - 0.5) * ((1 - swing) / 0.5)
