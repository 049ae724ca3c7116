"""The game's sound effects. Each recipe returns mono samples at kit.rate.

Tuned effects are played on soundfont instruments from note data
(kit.midi: (start s, length s, MIDI key, velocity)); noises, knocks, voices and the
crowd are synthesised with kit.dsp. Random choices use fixed seeds, so every build
makes the same sounds. The builder trims silence and sets every effect to the same
loudness (TARGET_RMS_DB over its loudest 50 ms) with peaks no higher than CEILING_DB,
a little below the music's -1 dBFS peaks.
"""

import math
import random

TARGET_RMS_DB = -14.0
CEILING_DB = -3.0

# General MIDI programs
CELESTA, GLOCKENSPIEL, MUSIC_BOX, VIBRAPHONE, MARIMBA, TUBULAR_BELLS = 8, 9, 10, 11, 12, 14
TRUMPET, TROMBONE, BRASS = 56, 57, 61


def layered(kit, *parts):
    """Mixes kit.midi renders given as (gain, notes, program)."""
    out = []
    for gain, notes, program in parts:
        kit.dsp.mix(out, kit.midi(notes, program), gain=gain)
    return out


def decide(kit):
    """Soft two-note chime: G5 then C6 on vibraphone with a celesta shine."""
    out = layered(kit,
                  (1.0, [(0.0, 0.35, 79, 78), (0.09, 0.5, 84, 84)], VIBRAPHONE),
                  (0.35, [(0.0, 0.2, 91, 60), (0.09, 0.3, 96, 64)], CELESTA))
    return kit.dsp.fit(out, 0.75, 0.2)


def decide2(kit):
    """Brighter three-note rise: C6 E6 G6 on glockenspiel over vibraphone."""
    notes = [(0.0, 0.3, 84, 96), (0.07, 0.3, 88, 100), (0.14, 0.5, 91, 108)]
    out = layered(kit, (1.0, notes, GLOCKENSPIEL),
                  (0.5, [(t, d, k - 12, v - 10) for t, d, k, v in notes], VIBRAPHONE))
    return kit.dsp.fit(out, 0.8, 0.2)


def cansel(kit):
    """Falling two-note: A5 down to E5, soft marimba and vibraphone."""
    notes = [(0.0, 0.2, 81, 90), (0.11, 0.4, 76, 84)]
    out = layered(kit, (1.0, notes, MARIMBA), (0.45, notes, VIBRAPHONE))
    return kit.dsp.fit(out, 0.6, 0.15)


def correct(kit):
    """Bright ding: E6 and B6 on glockenspiel with celesta and a triangle."""
    out = layered(kit,
                  (1.0, [(0.0, 0.6, 88, 112), (0.0, 0.6, 95, 84)], GLOCKENSPIEL),
                  (0.5, [(0.0, 0.5, 88, 90)], CELESTA))
    kit.dsp.mix(out, kit.midi([(0.0, 0.6, 81, 70)], 0, channel=9), gain=0.25)   # open triangle
    return kit.dsp.fit(out, 0.85, 0.25)


def get(kit):
    """Sparkle: a quick glockenspiel and celesta run up to C8 with a shimmer of noise."""
    keys = [84, 88, 91, 96, 100, 103, 108]
    notes = [(i * 0.035, 0.25, k, 84 + 3 * i) for i, k in enumerate(keys)]
    out = layered(kit, (1.0, notes, GLOCKENSPIEL),
                  (0.5, [(t + 0.012, d, k - 12, v - 14) for t, d, k, v in notes], CELESTA))
    rng = random.Random(7)
    d = kit.dsp
    shimmer = d.biquad(d.noise(0.5, rng), "high", 7000, 0.7)
    shimmer = d.envelope(shimmer, [(0.0, 0.0), (0.12, 0.05), (0.5, 0.0)])
    d.mix(out, shimmer, at=0.08)
    return d.fit(out, 0.7, 0.2)


def heart(kit):
    """Warm bell: an F major chord on vibraphone with a soft tubular bell on top."""
    out = layered(kit,
                  (1.0, [(0.0, 0.7, 77, 86), (0.025, 0.7, 81, 80), (0.05, 0.7, 84, 80)],
                   VIBRAPHONE),
                  (0.3, [(0.0, 0.6, 77, 70)], TUBULAR_BELLS),
                  (0.25, [(0.05, 0.5, 89, 60)], MUSIC_BOX))
    return kit.dsp.fit(out, 0.9, 0.3)


def solo(kit):
    """Short fanfare: a triplet pick-up on G into a held C major chord."""
    pick = [(i * 0.09, 0.08, 67, 100 + 4 * i) for i in range(3)]
    chord = [(0.27, 0.5, k, 112) for k in (72, 76, 79)]
    out = layered(kit, (1.0, pick + [(0.27, 0.5, 84, 110)], TRUMPET),
                  (0.9, pick + chord, BRASS),
                  (0.6, [(0.27, 0.5, 48, 104), (0.27, 0.5, 60, 100)], TROMBONE))
    return kit.dsp.fit(out, 0.95, 0.18)


def quick(kit):
    """Whoosh with a horn stab: swept noise rising into a short brass hit."""
    d = kit.dsp
    rng = random.Random(11)
    swept = d.biquad(d.noise(0.42, rng), "band", lambda t: 400 * (9 ** (t / 0.3)), 1.6)
    swept = d.envelope(swept, [(0.0, 0.0), (0.24, 1.0), (0.42, 0.0)])
    out = d.scale(swept, 0.9)
    stab = kit.midi([(0.0, 0.12, k, 124) for k in (70, 74, 77, 80)], BRASS)
    d.mix(out, stab, at=0.24, gain=2.0)
    d.mix(out, kit.midi([(0.0, 0.12, 82, 120)], TRUMPET), at=0.24, gain=1.2)
    return d.fit(out, 0.75, 0.15)


def wrong(kit):
    """Muffled bump: a dull two-step 'bonk' falling in pitch, through a low-pass."""
    d = kit.dsp
    rng = random.Random(3)
    out = []
    for at, f, gain in ((0.0, 233, 1.0), (0.13, 175, 0.9)):
        body = d.modes([f, f * 1.5, f * 2.02], [0.09, 0.05, 0.03], 0.3, amps=[1.0, 0.5, 0.25])
        drop = d.decay(d.sweep_sine(f * 0.6, f * 0.35, 0.25, curve=2.5), 0.07, attack=0.002)
        thud = d.decay(d.biquad(d.noise(0.05, rng), "low", 500), 0.012, attack=0.0008)
        hit = d.mix(d.mix(list(body), drop, gain=0.9), thud, gain=0.6)
        d.mix(out, hit, at=at, gain=gain)
    out = d.biquad(d.biquad(out, "low", 900, 0.6), "high", 70)
    return d.fit(out, 0.5, 0.1)


def _knock(d, rng, strength):
    """One strike of a hardwood gavel on its block."""
    wood = d.modes([420, 930, 1530, 2260, 3100], [0.06, 0.035, 0.025, 0.018, 0.012], 0.25,
                   amps=[1.0, 0.7, 0.45, 0.3, 0.2])
    click = d.decay(d.biquad(d.noise(0.02, rng), "band", 2800, 1.2), 0.003, attack=0.0003)
    block = d.decay(d.sweep_sine(190, 120, 0.2, curve=2), 0.05, attack=0.001)
    out = d.mix(d.scale(wood, 0.8), click, gain=1.4)
    d.mix(out, block, gain=0.9)
    return d.scale(out, strength)


def katsu(kit):
    """The judge's gavel: two firm knocks."""
    d = kit.dsp
    rng = random.Random(5)
    out = _knock(d, rng, 1.0)
    d.mix(out, _knock(d, rng, 0.8), at=0.17)
    return d.fit(out, 0.5, 0.1)


def ban(kit):
    """Stamp-like hit: a heavy low thump with a paper slap on top."""
    d = kit.dsp
    rng = random.Random(9)
    thump = d.decay(d.sweep_sine(170, 55, 0.4, curve=3), 0.08, attack=0.001)
    desk = d.modes([260, 430, 710, 1150], [0.05, 0.035, 0.025, 0.015], 0.3,
                   amps=[1.0, 0.7, 0.45, 0.3])
    slap = d.decay(d.biquad(d.noise(0.12, rng), "band", 1700, 0.8), 0.018, attack=0.0005)
    crack = d.decay(d.biquad(d.noise(0.03, rng), "high", 4000), 0.004, attack=0.0002)
    out = d.mix(d.scale(thump, 0.8), desk, gain=0.9)
    d.mix(out, slap, gain=1.3)
    d.mix(out, crack, gain=0.5)
    out = d.biquad(out, "high", 50)
    return d.fit(out, 0.45, 0.1)


# ---- voices

VOWELS = {          # (freq, bandwidth, gain) for F1..F4 of an adult male voice
    "a":  [(730, 90, 1.0), (1150, 110, 0.55), (2500, 160, 0.3), (3400, 250, 0.15)],
    "e":  [(560, 70, 1.0), (1800, 100, 0.5), (2550, 150, 0.35), (3400, 250, 0.15)],
    "i":  [(320, 60, 1.0), (2250, 110, 0.4), (2950, 150, 0.3), (3600, 250, 0.15)],
    "o":  [(480, 80, 1.0), (850, 90, 0.5), (2450, 160, 0.2), (3300, 250, 0.1)],
    "u":  [(340, 70, 1.0), (780, 90, 0.35), (2300, 160, 0.15), (3200, 250, 0.08)],
}


def glide(a, b, t0, t1, stretch=1.0):
    """Formants moving from vowel a to vowel b between t0 and t1 (s)."""
    def at(t):
        u = 0.0 if t <= t0 else 1.0 if t >= t1 else (t - t0) / (t1 - t0)
        return [(stretch * (fa + (fb - fa) * u), ba + (bb - ba) * u, ga + (gb - ga) * u)
                for (fa, ba, ga), (fb, bb, gb) in zip(VOWELS[a], VOWELS[b])]
    return at


def _hey(d, rng, pitch, stretch, length):
    """One voice calling 'hey!': breathy h, then an e gliding to i, pitch falling."""
    h = 0.06
    form = glide("e", "i", h + 0.1, h + length, stretch)
    f0 = lambda t: pitch * (1.12 - 0.22 * min(1.0, t / length))  # noqa: E731
    v = d.voice(f0, form, h + length, rng, breath=0.08, vibrato=(6.0, 0.008))
    v = d.envelope(v, [(h - 0.01, 0.0), (h + 0.02, 1.0), (h + length * 0.6, 0.85),
                       (h + length, 0.0)])
    asp = d.aspiration(VOWELS["e"], h + 0.03, rng)
    asp = d.envelope(asp, [(0.0, 0.0), (0.03, 0.5), (h, 0.35), (h + 0.03, 0.0)])
    return d.mix(v, asp, gain=0.3)


def hans2(kit):
    """A short 'hey!' call from a few voices together."""
    d = kit.dsp
    rng = random.Random(21)
    out = []
    for at, pitch, stretch, length, gain in [(0.0, 175, 1.0, 0.26, 1.0),
                                             (0.012, 215, 1.06, 0.24, 0.8),
                                             (0.02, 290, 1.17, 0.23, 0.6),
                                             (0.007, 150, 0.97, 0.27, 0.7)]:
        d.mix(out, _hey(d, rng, pitch, stretch, length), at=at, gain=gain)
    return d.fit(out, 0.45, 0.05)


def _clap(d, rng):
    """A hand clap: a few fast noise bursts through a hollow band-pass."""
    out = []
    for k, at in enumerate((0.0, 0.006, 0.011)):
        burst = d.decay(d.noise(0.06, rng), 0.006 if k < 2 else 0.02, attack=0.0004)
        d.mix(out, burst, at=at)
    return d.biquad(out, "band", rng.uniform(900, 1800), 1.1)


def hans1(kit):
    """A crowd cheer: a swell of 'ah', 'yeah' and 'woo' voices, a roar and applause."""
    d = kit.dsp
    rng = random.Random(42)
    length = 2.4
    out = d.silence(length)
    # voices, men and women, each starting a little apart and holding a vowel
    for i in range(16):
        female = i % 3 == 0
        pitch = rng.uniform(230, 330) if female else rng.uniform(140, 220)
        stretch = rng.uniform(1.12, 1.2) if female else rng.uniform(0.95, 1.05)
        start = rng.uniform(0.0, 0.25)
        dur = rng.uniform(1.2, 1.9)
        a, b = rng.choice([("e", "a"), ("a", "a"), ("u", "o"), ("i", "a")])
        form = glide(a, b, 0.05, 0.3, stretch)
        rise = rng.uniform(1.05, 1.25)
        f0 = lambda t, p=pitch, r=rise, l=dur: p * (1 + (r - 1) * min(1, t / 0.25)  # noqa: E731
                                                   - 0.15 * max(0.0, t - 0.6) / l)
        v = d.voice(f0, form, dur, rng, breath=0.12, vibrato=(rng.uniform(5, 7), 0.015))
        v = d.envelope(v, [(0.0, 0.0), (0.08, 1.0), (dur * 0.6, 0.8), (dur, 0.0)])
        d.mix(out, v, at=start, gain=rng.uniform(0.5, 0.9))
    # the roar of the room under them
    roar = d.biquad(d.biquad(d.noise(length, rng), "band", 900, 0.5), "low", 3500)
    roar = d.envelope(roar, [(0.0, 0.0), (0.15, 1.0), (1.4, 0.8), (length, 0.0)])
    d.mix(out, d.normalise(roar), gain=0.5)
    # applause: many claps, thickest in the middle
    for _ in range(90):
        at = min(length - 0.1, abs(rng.gauss(0.9, 0.45)))
        clap = d.normalise(_clap(d, rng))
        d.mix(out, clap, at=at, gain=rng.uniform(0.4, 0.9) * (1.0 - at / (length + 0.4)))
    out = out[: int(length * d.RATE)]
    return d.fit(out, length, 0.5)


EFFECTS = {
    "ac_se_correct": correct,
    "ac_se_wrong": wrong,
    "ac_se_decide": decide,
    "ac_se_decide2": decide2,
    "ac_se_solo": solo,
    "ac_se_quick": quick,
    "ac_se_katsu": katsu,
    "ac_se_hans1": hans1,
    "ac_se_hans2": hans2,
    "ac_se_get": get,
    "ac_se_heart": heart,
    "ac_se_ban": ban,
    "ac_se_cansel": cansel,
}
