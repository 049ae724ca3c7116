"""Levels of every built sound and the loop seam of each music file.

For a music file (Ogg Vorbis, decoded with oggdec as a player decodes it) the seam is the last 50 ms played straight into the first 50 ms.
The step from the last sample to the first must not exceed the track's
99.9th-percentile sample-to-sample step, nor the largest step elsewhere in that
100 ms window; otherwise the loop clicks and the exit status is 1. (The loop starts
on a downbeat, so the window's own largest step is an attack and is printed only.)

    python3 tools/sound/check_loops.py [FILE.wav|FILE.ogg ...]
"""

import array
import math
import os
import subprocess
import sys
import tempfile
import wave

OUT = "src/Floorcraft/Resources/Audio"
MUSIC = ("ac_bgm_1", "ac_bgm_2")
JOIN_S = 0.05


def read(path):
    if path.endswith(".ogg"):
        with tempfile.TemporaryDirectory() as d:
            pcm = os.path.join(d, "decoded.wav")
            subprocess.run(["oggdec", "-Q", "-o", pcm, path], check=True)
            return read(pcm)
    with wave.open(path, "rb") as w:
        if w.getsampwidth() != 2:
            raise ValueError(f"{path}: not 16-bit PCM")
        ch, rate, n = w.getnchannels(), w.getframerate(), w.getnframes()
        data = array.array("h", w.readframes(n))
    if sys.byteorder != "little":
        data.byteswap()
    return [data[c::ch] for c in range(ch)], rate


def db(x):
    return 20 * math.log10(x) if x > 0 else float("-inf")


def levels(chans):
    peak = max(max(abs(min(c)), abs(max(c))) for c in chans) / 32768
    total = sum(sum(x * x for x in c) for c in chans)
    rms = math.sqrt(total / sum(len(c) for c in chans)) / 32768
    return peak, rms


def seam(chans, rate):
    """(step at the join, largest other step in the 100 ms around it,
    99.9th percentile step of the whole track), over all channels."""
    k = int(JOIN_S * rate)
    at_join, around, steps = 0, 0, []
    for c in chans:
        joined = list(c[-k:]) + list(c[:k])
        d = [abs(b - a) for a, b in zip(joined, joined[1:])]
        at_join = max(at_join, d[k - 1])
        around = max(around, max(d[: k - 1] + d[k:]))
        looped = list(c) + [c[0]]
        steps += [abs(b - a) for a, b in zip(looped, looped[1:])]
    steps.sort()
    p999 = steps[min(len(steps) - 1, int(0.999 * len(steps)))]
    return at_join, around, p999


def main(paths):
    bad = False
    if not paths:
        paths = sorted(os.path.join(OUT, f) for f in os.listdir(OUT) if f.endswith((".wav", ".ogg")))
    print(f"{'file':<18}{'rate':>7}{'ch':>3}{'length s':>10}{'peak dBFS':>11}{'RMS dBFS':>10}")
    music = []
    for p in paths:
        chans, rate = read(p)
        peak, rms = levels(chans)
        name = os.path.splitext(os.path.basename(p))[0]
        print(f"{name:<18}{rate:>7}{len(chans):>3}{len(chans[0]) / rate:>10.3f}"
              f"{db(peak):>11.2f}{db(rms):>10.2f}")
        if peak >= 32767 / 32768:
            print(f"  {name}: clipped")
            bad = True
        if name in MUSIC:
            music.append((name, chans, rate))
    for name, chans, rate in music:
        join, around, p999 = seam(chans, rate)
        ok = join <= p999 and join <= around
        bad |= not ok
        print(f"seam {name}: step at the join {join} ({join / 32768:.4f} FS); "
              f"largest other step within 50 ms of it {around} ({around / 32768:.4f} FS); "
              f"track's 99.9th percentile step {p999} ({p999 / 32768:.4f} FS): "
              f"{'ok' if ok else 'CLICK'}")
    return 1 if bad else 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
