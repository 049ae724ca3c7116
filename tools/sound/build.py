"""Builds the game's music and effects from assets/audio/ into Resources/Audio/.

Run through tools/sound/build.sh from the repository root.
"""

import argparse
import array
import concurrent.futures
import hashlib
import importlib.util
import json
import math
import os
import shutil
import subprocess
import sys
import tempfile
import wave
from fractions import Fraction

HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, HERE)

import midi            # noqa: E402
import song as songs   # noqa: E402

SOURCES = "assets/audio"
OUT = "src/Floorcraft/Resources/Audio"
SOUNDFONT = "/usr/share/sounds/sf2/FluidR3_GM.sf2"
RENDER_RATE = 44100
MUSIC_RATE = 22050
EFFECT_RATE = 44100
MUSIC_PEAK_DB = -1.0
SEAM_FADE_S = 0.25
# Vorbis quality for the music: about 70 kbit/s at 22 050 Hz stereo, a twelfth of the PCM.
MUSIC_QUALITY = 4

MUSIC = {"ac_bgm_1": "title_waltz.song", "ac_bgm_2": "play_quickstep.song"}

# One fixed set of synthesiser settings: chorus off (it modulates), reverb on, one
# thread, 64-frame blocks. With these, rendering the same MIDI file gives the same
# samples every time.
FLUID = [
    "fluidsynth", "-n", "-i", "-q", "-C", "0", "-R", "1", "-r", str(RENDER_RATE),
    "-z", "64", "-g", "0.5",
    "-o", "audio.file.format=float", "-o", "synth.cpu-cores=1",
    "-o", "synth.reverb.room-size=0.55", "-o", "synth.reverb.damp=0.35",
    "-o", "synth.reverb.width=0.9", "-o", "synth.reverb.level=0.6",
]


def run(cmd):
    res = subprocess.run(cmd, capture_output=True, text=True)
    if res.returncode != 0:
        raise RuntimeError(f"{' '.join(cmd)} failed:\n{res.stderr}")
    return res


def render_midi(mid_path, wav_path):
    run(FLUID + ["-F", wav_path, SOUNDFONT, mid_path])


def read_float(path, channels=None):
    """Samples of any file sox reads, as float32 (interleaved if stereo)."""
    cmd = ["sox", "-D", path, "-t", "f32", "-"]
    if channels:
        cmd[3:3] = ["-c", str(channels)]
    res = subprocess.run(cmd, capture_output=True)
    if res.returncode != 0:
        raise RuntimeError(res.stderr.decode())
    out = array.array("f")
    out.frombytes(res.stdout)
    return out


# ---------------------------------------------------------------- music

def song_midi(sng, path):
    """One pass of the form with its last `preroll` bars ahead of it and its first bar
    after it. Returns the loop's start and length in seconds."""
    notes, total = songs.notes(sng)
    bar = sng.bar_beats
    pre = sng.preroll * bar
    placed = []
    for n in notes:
        if n.start >= total - pre:                      # the loop's end, ahead of the loop
            placed.append((n, n.start - (total - pre)))
        placed.append((n, n.start + pre))
        if n.start < bar:                               # and its opening again after it
            placed.append((n, n.start + pre + total))

    def tick(beats):
        # swing is measured from the form's start; preroll and form are whole bars
        return round(songs.swing_time(Fraction(beats), sng.swing) * midi.PPQ)

    conductor = midi.Track(sng.title)
    conductor.tempo(0, sng.tempo)
    conductor.meter(0, *sng.meter)
    conductor.marker(tick(pre), "loop start")
    conductor.marker(tick(pre + total), "loop end")
    tracks = {}
    for name, t in sng.tracks.items():
        tr = midi.Track(name)
        tr.program(0, t.channel, t.program)
        tr.control(0, t.channel, 7, t.volume)
        tr.control(0, t.channel, 10, t.pan)
        tr.control(0, t.channel, 91, t.reverb)
        tr.control(0, t.channel, 93, 0)
        tracks[name] = tr
    for n, at in placed:
        t = sng.tracks[n.track]
        on = tick(at)
        off = tick(at + n.length * Fraction(n.gate).limit_denominator(1000))
        tracks[n.track].note(on, max(1, off - on - 1), t.channel, n.key, n.velocity)
    # piano pedal: lift and catch again at each bar line
    for name, t in sng.tracks.items():
        if t.pedal:
            b = Fraction(0)
            while b < pre + total + bar:
                tracks[name].control(tick(b), t.channel, 64, 0)
                tracks[name].control(tick(b) + 40, t.channel, 64, 100)
                b += bar
    # a silent controller keeps the renderer running past the last note
    conductor.control(tick(pre + total + 3 * bar), 15, 7, 100)
    midi.write(path, [conductor] + list(tracks.values()))
    return sng.seconds(pre), sng.seconds(total)


def build_music(name, src, work):
    sng = songs.parse(open(src, encoding="utf-8").read(), src)
    mid = os.path.join(work, name + ".mid")
    raw = os.path.join(work, name + ".raw.wav")
    start, length = song_midi(sng, mid)
    render_midi(mid, raw)
    # whole-sample loop points at the render rate and at the output rate
    s0 = round(start * MUSIC_RATE)
    n = round(length * MUSIC_RATE)
    if abs(s0 - start * MUSIC_RATE) > 1e-6 or abs(n - length * MUSIC_RATE) > 1e-6:
        raise RuntimeError(f"{name}: loop points fall between samples; choose another tempo")
    tmp = os.path.join(work, name + ".cut.wav")
    # resample first, then cut, so the filter never sees the cut's edges
    run(["sox", "-D", "-R", raw, "-e", "float", "-b", "32", tmp,
         "rate", "-v", str(MUSIC_RATE), "trim", f"{s0}s", f"{n}s"])
    # The bar rendered after the loop is what truly follows the loop's last sample.
    # The synthesiser reuses voices, so that bar differs slightly from the loop's own
    # first bar (same notes, other phases); the head starts as the bar after and fades
    # into the loop's own opening, so the end runs on into the start unbroken.
    bar = round(sng.seconds(sng.bar_beats) * MUSIC_RATE)
    after = os.path.join(work, name + ".after.wav")
    run(["sox", "-D", "-R", raw, "-e", "float", "-b", "32", after,
         "rate", "-v", str(MUSIC_RATE), "trim", f"{s0 + n}s", f"{bar}s"])
    loop, again = read_float(tmp), read_float(after)
    fade = round(SEAM_FADE_S * MUSIC_RATE)
    for i in range(fade):
        w = 0.5 - 0.5 * math.cos(math.pi * i / fade)
        for c in (0, 1):
            j = 2 * i + c
            loop[j] = (1 - w) * again[j] + w * loop[j]
    drift = max(abs(a - b) for a, b in zip(read_float(tmp)[: 2 * fade], again))
    blended = os.path.join(work, name + ".loop.f32")
    with open(blended, "wb") as f:
        if sys.byteorder != "little":
            loop.byteswap()
        f.write(loop.tobytes())
    # float into the encoder: the only rounding is the codec's own
    pcm = os.path.join(work, name + ".wav")
    run(["sox", "-D", "-R", "-t", "f32", "-r", str(MUSIC_RATE), "-c", "2", blended,
         "-e", "float", "-b", "32", pcm, "gain", "-n", str(MUSIC_PEAK_DB)])
    out = os.path.join(OUT, name + ".ogg")
    encode_vorbis(pcm, out, serial=list(MUSIC).index(name) + 1)
    stale = os.path.join(OUT, name + ".wav")
    if os.path.exists(stale):
        os.remove(stale)
    frames, join, p999 = verify_loop(out, n, work)
    peak = max(abs(x) for x in loop)
    return (f"{out} (loop {length:.1f} s = {frames} samples decoded, seam step {join} "
            f"against the usual {p999}; head re-rendered differs by up to {drift / peak:.2f} "
            f"of peak, faded over {SEAM_FADE_S} s)"), (name, n)


def encode_vorbis(pcm, out, serial):
    """Ogg Vorbis with a fixed stream serial (oggenc picks a random one otherwise), so
    encoding the same samples gives the same bytes."""
    run(["oggenc", "-Q", "-q", str(MUSIC_QUALITY), "--serial", str(serial), "-o", out, pcm])


def verify_loop(ogg, frames, work):
    """Decodes the file as a player does (trimmed by granule position) and fails unless
    it gives back exactly the loop's samples and joins its end to its start unbroken."""
    import check_loops
    decoded = os.path.join(work, os.path.basename(ogg) + ".decoded.wav")
    run(["oggdec", "-Q", "-o", decoded, ogg])
    chans, _ = check_loops.read(decoded)
    if len(chans[0]) != frames:
        raise RuntimeError(f"{ogg}: decodes to {len(chans[0])} samples, the loop has {frames}")
    join, around, p999 = check_loops.seam(chans, MUSIC_RATE)
    if join > p999:
        raise RuntimeError(f"{ogg}: the decoded loop clicks at its seam ({join} against {p999})")
    return len(chans[0]), join, p999


# ---------------------------------------------------------------- effects

class Kit:
    """What an effect recipe gets: the sample rate, MIDI rendering and DSP helpers."""

    rate = EFFECT_RATE

    def __init__(self, work, name):
        self.work = work
        self.name = name
        self.count = 0
        import dsp
        self.dsp = dsp

    def midi(self, notes, program, reverb=40, channel=0, volume=110, pan=64, tail=0.6):
        """notes: (start s, length s, key, velocity). Returns mono float samples."""
        self.count += 1
        base = os.path.join(self.work, f"{self.name}.{self.count}")
        tr = midi.Track(self.name)
        tr.tempo(0, 120)                      # 960 ticks a second
        tr.program(0, channel, program)
        for num, val in ((7, volume), (10, pan), (91, reverb), (93, 0)):
            tr.control(0, channel, num, val)
        end = 0.0
        for start, length, key, vel in notes:
            tr.note(round(start * 960), round(length * 960), channel, key, vel)
            end = max(end, start + length)
        tr.control(round((end + tail) * 960), 15, 7, 100)
        midi.write(base + ".mid", [tr])
        render_midi(base + ".mid", base + ".wav")
        return list(read_float(base + ".wav", channels=1))


def load_effects(path):
    module_spec = importlib.util.spec_from_file_location("effects", path)
    mod = importlib.util.module_from_spec(module_spec)
    module_spec.loader.exec_module(mod)
    return mod


def loudness(samples, rate):
    """(peak dBFS, loudest 50 ms window's RMS in dBFS)."""
    peak = max(abs(x) for x in samples) or 1e-9
    win = max(1, rate // 20)
    acc = 0.0
    best = 0.0
    sq = [x * x for x in samples]
    for i, v in enumerate(sq):
        acc += v
        if i >= win:
            acc -= sq[i - win]
        best = max(best, acc)
    rms = math.sqrt(max(best, 1e-18) / min(win, len(samples)))
    return 20 * math.log10(peak), 20 * math.log10(rms)


def write_float_wav(path, samples, rate):
    """32-bit integer PCM at -6 dBFS peak (sox sets the final level)."""
    peak = max(abs(x) for x in samples) or 1.0
    scale = 0.5 / peak * 2147483647
    data = array.array("i", (int(round(x * scale)) for x in samples))
    if sys.byteorder != "little":
        data.byteswap()
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(4)
        w.setframerate(rate)
        w.writeframes(data.tobytes())


def build_effect(name, work, effects_path):
    mod = load_effects(effects_path)
    kit = Kit(work, name)
    samples = mod.EFFECTS[name](kit)
    tmp = os.path.join(work, name + ".fx.wav")
    write_float_wav(tmp, samples, EFFECT_RATE)
    trimmed = os.path.join(work, name + ".trim.wav")
    # leading silence off (the onset is kept whole), trailing near-silence off
    run(["sox", "-D", "-R", tmp, "-e", "float", "-b", "32", trimmed,
         "silence", "1", "1s", "-66d", "reverse", "silence", "1", "1s", "-66d", "reverse"])
    peak, rms = loudness(list(read_float(trimmed)), EFFECT_RATE)
    gain = min(mod.TARGET_RMS_DB - rms, mod.CEILING_DB - peak)
    out = os.path.join(OUT, name + ".wav")
    run(["sox", "-D", "-R", trimmed, "-b", "16", "-e", "signed", out, "gain", f"{gain:.3f}"])
    return out, None


# ---------------------------------------------------------------- manifest

def sha256(path):
    h = hashlib.sha256()
    with open(path, "rb") as f:
        for block in iter(lambda: f.read(1 << 20), b""):
            h.update(block)
    return h.hexdigest()


def source_files():
    files = [os.path.join(SOURCES, f) for f in sorted(os.listdir(SOURCES))
             if os.path.isfile(os.path.join(SOURCES, f)) and not f.startswith(".")]
    tools = [os.path.join("tools/sound", f) for f in sorted(os.listdir(HERE))
             if f.endswith((".py", ".sh")) and not f.startswith("test_")
             and f != "check_loops.py"]
    return files + tools


def tool_versions():
    fluid = run(["fluidsynth", "--version"]).stdout.splitlines()[0]
    sox = run(["sox", "--version"]).stdout.strip()
    oggenc = run(["oggenc", "--version"]).stdout.strip()
    return {"fluidsynth": fluid, "sox": sox, "oggenc": oggenc,
            "soundfont": {"path": SOUNDFONT, "sha256": sha256(SOUNDFONT)}}


def write_manifest(outputs, loops):
    manifest = {
        "builder": "tools/sound/build.sh",
        "sources": {p: sha256(p) for p in source_files()},
        "outputs": {p: sha256(p) for p in sorted(outputs)},
        # what a decoder must give back: the game's tests compare against these
        "loops": {name: {"frames": n, "rate": MUSIC_RATE} for name, n in sorted(loops.items())},
        "tools": tool_versions(),
    }
    path = os.path.join(OUT, "manifest.json")
    with open(path, "w", encoding="utf-8") as f:
        json.dump(manifest, f, indent=2, sort_keys=True)
        f.write("\n")
    return path


def previous_loops():
    """Loop lengths of the music not rebuilt this time (building only some names)."""
    try:
        with open(os.path.join(OUT, "manifest.json"), encoding="utf-8") as f:
            return {k: v["frames"] for k, v in json.load(f).get("loops", {}).items()}
    except (OSError, ValueError, KeyError):
        return {}


def check_manifest():
    """Exit status 1 when a source or output no longer matches the manifest."""
    with open(os.path.join(OUT, "manifest.json"), encoding="utf-8") as f:
        manifest = json.load(f)
    stale = []
    listed = set(manifest["sources"])
    for p in source_files():
        if p not in listed:
            stale.append(f"new source {p}")
    for group in ("sources", "outputs"):
        for p, digest in manifest[group].items():
            if not os.path.exists(p):
                stale.append(f"missing {p}")
            elif sha256(p) != digest:
                stale.append(f"changed {p}")
    for line in stale:
        print(line)
    return 1 if stale else 0


def main():
    ap = argparse.ArgumentParser(description=__doc__)
    ap.add_argument("only", nargs="*", help="names to build (default: all)")
    ap.add_argument("--check", action="store_true", help="report stale outputs, build nothing")
    ap.add_argument("--keep", metavar="DIR", help="keep the MIDI and raw renders in DIR")
    args = ap.parse_args()
    if not os.path.isdir(SOURCES):
        sys.exit("run from the repository root")
    if args.check:
        sys.exit(check_manifest())
    for tool in ("fluidsynth", "sox", "oggenc", "oggdec"):
        if not shutil.which(tool):
            sys.exit(f"{tool} is not installed (see tools/sound/README.md)")
    if not os.path.exists(SOUNDFONT):
        sys.exit(f"{SOUNDFONT} is missing (apt-get install fluid-soundfont-gm)")
    os.makedirs(OUT, exist_ok=True)
    effects_path = os.path.join(SOURCES, "effects.py")
    effects = load_effects(effects_path)
    names = list(MUSIC) + list(effects.EFFECTS)
    chosen = args.only or names
    for n in chosen:
        if n not in names:
            sys.exit(f"unknown sound {n}; known: {' '.join(names)}")
    work = args.keep or tempfile.mkdtemp(prefix="floorcraft-sound-")
    os.makedirs(work, exist_ok=True)
    loops = previous_loops()
    try:
        with concurrent.futures.ProcessPoolExecutor() as pool:
            jobs = {}
            for n in chosen:
                if n in MUSIC:
                    jobs[n] = pool.submit(build_music, n, os.path.join(SOURCES, MUSIC[n]), work)
                else:
                    jobs[n] = pool.submit(build_effect, n, work, effects_path)
            for n, job in jobs.items():
                line, loop = job.result()
                print(f"built {line}")
                if loop:
                    loops[loop[0]] = loop[1]
    finally:
        if not args.keep:
            shutil.rmtree(work, ignore_errors=True)
    outputs = [output(n) for n in names if os.path.exists(output(n))]
    print(f"wrote {write_manifest(outputs, loops)}")


def output(name):
    """Music ships as Ogg Vorbis, effects as 16-bit WAV (loaded whole, played at once)."""
    return os.path.join(OUT, name + (".ogg" if name in MUSIC else ".wav"))


if __name__ == "__main__":
    main()
