"""Small signal kit for the synthesised effects: plain lists of floats at one rate."""

import math

RATE = 44100


def silence(seconds):
    return [0.0] * int(round(seconds * RATE))


def noise(seconds, rng):
    return [rng.uniform(-1.0, 1.0) for _ in range(int(round(seconds * RATE)))]


def mix(dest, src, at=0.0, gain=1.0):
    """Adds src into dest starting at `at` seconds, growing dest as needed."""
    start = int(round(at * RATE))
    need = start + len(src)
    if need > len(dest):
        dest.extend([0.0] * (need - len(dest)))
    for i, x in enumerate(src):
        dest[start + i] += gain * x
    return dest


def scale(sig, gain):
    return [x * gain for x in sig]


def envelope(sig, points):
    """Multiplies by a piecewise-linear envelope given as (seconds, level) points;
    the first level holds before the first point, the last after the last."""
    pts = [(t * RATE, v) for t, v in points]
    out, j = [], 0
    for i, x in enumerate(sig):
        while j + 1 < len(pts) and i >= pts[j + 1][0]:
            j += 1
        if i <= pts[0][0]:
            level = pts[0][1]
        elif j + 1 >= len(pts):
            level = pts[-1][1]
        else:
            (t0, v0), (t1, v1) = pts[j], pts[j + 1]
            level = v0 + (v1 - v0) * (i - t0) / (t1 - t0)
        out.append(x * level)
    return out


def decay(sig, tau, attack=0.002):
    """Fast linear attack, then exponential decay with time constant tau (s)."""
    a = max(1, int(attack * RATE))
    k = math.exp(-1.0 / (tau * RATE))
    out, g = [], 1.0
    for i, x in enumerate(sig):
        if i < a:
            out.append(x * i / a)
        else:
            out.append(x * g)
            g *= k
    return out


def sweep_sine(f0, f1, seconds, curve=1.0):
    """Sine gliding from f0 to f1 Hz (curve > 1 bends the glide early)."""
    n = int(round(seconds * RATE))
    out, ph = [], 0.0
    for i in range(n):
        u = (i / max(1, n - 1)) ** (1.0 / curve)
        f = f0 + (f1 - f0) * u
        ph += 2 * math.pi * f / RATE
        out.append(math.sin(ph))
    return out


def modes(freqs, taus, seconds, amps=None, phase=0.0):
    """Sum of exponentially decaying sines: a struck body's ringing modes."""
    n = int(round(seconds * RATE))
    amps = amps or [1.0] * len(freqs)
    out = [0.0] * n
    for f, tau, a in zip(freqs, taus, amps):
        w = 2 * math.pi * f / RATE
        k = math.exp(-1.0 / (tau * RATE))
        g = a
        for i in range(n):
            out[i] += g * math.sin(w * i + phase)
            g *= k
    return out


def _coeffs(kind, f, q):
    f = min(max(f, 10.0), RATE * 0.45)
    w = 2 * math.pi * f / RATE
    cw, sw = math.cos(w), math.sin(w)
    alpha = sw / (2 * q)
    if kind == "low":
        b = ((1 - cw) / 2, 1 - cw, (1 - cw) / 2)
    elif kind == "high":
        b = ((1 + cw) / 2, -(1 + cw), (1 + cw) / 2)
    elif kind == "band":        # 0 dB at the centre
        b = (alpha, 0.0, -alpha)
    else:
        raise ValueError(kind)
    a0 = 1 + alpha
    return (b[0] / a0, b[1] / a0, b[2] / a0, -2 * cw / a0, (1 - alpha) / a0)


def biquad(sig, kind, freq, q=0.707):
    """RBJ low/high/band-pass. freq may be a number or a function of time (s),
    re-evaluated every 32 samples for sweeps."""
    fn = freq if callable(freq) else None
    b0, b1, b2, a1, a2 = _coeffs(kind, fn(0.0) if fn else freq, q)
    x1 = x2 = y1 = y2 = 0.0
    out = []
    for i, x in enumerate(sig):
        if fn and i % 32 == 0:
            b0, b1, b2, a1, a2 = _coeffs(kind, fn(i / RATE), q)
        y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2
        x2, x1, y2, y1 = x1, x, y1, y
        out.append(y)
    return out


def fit(sig, seconds, fade=0.03):
    """Cuts to at most `seconds`, with a cosine fade over the last `fade` seconds."""
    n = min(len(sig), int(round(seconds * RATE)))
    out = sig[:n]
    f = min(n, int(round(fade * RATE)))
    for i in range(f):
        out[n - f + i] *= 0.5 + 0.5 * math.cos(math.pi * (i + 1) / f)
    return out


def voice(f0, formants, seconds, rng, breath=0.04, vibrato=(5.5, 0.0)):
    """A sung or shouted vowel: a glottal pulse train through parallel formant filters.

    f0(t) -> Hz; formants(t) -> [(freq, bandwidth, gain), ...]; both re-read every
    64 samples. Returns the voice before any amplitude envelope."""
    n = int(round(seconds * RATE))
    src, ph = [], 0.0
    vib_rate, vib_depth = vibrato
    for i in range(n):
        t = i / RATE
        f = f0(t) * (1 + vib_depth * math.sin(2 * math.pi * vib_rate * t))
        ph += f / RATE
        ph -= math.floor(ph)
        # glottal pulse: opens smoothly, snaps shut, stays closed (the snap makes the
        # upper harmonics that the formants shape)
        if ph < 0.4:
            g = 0.5 - 0.5 * math.cos(math.pi * ph / 0.4)
        elif ph < 0.56:
            g = math.cos(0.5 * math.pi * (ph - 0.4) / 0.16)
        else:
            g = 0.0
        src.append(g)
    # differentiate (lip radiation; scaled back to about unit size), add breath noise
    # that puffs with each opening, then the formant bank
    k = RATE / (2 * math.pi * 200)
    diff = [0.0] + [k * (b - a) + breath * (0.3 + b) * rng.uniform(-1, 1)
                    for a, b in zip(src, src[1:])]
    out = [0.0] * n
    count = len(formants(0.0))
    for k in range(count):
        state = [0.0, 0.0, 0.0, 0.0]
        coeffs = None
        gain = 0.0
        for i in range(n):
            if i % 64 == 0:
                fr, bw, gain = formants(i / RATE)[k]
                coeffs = _coeffs("band", fr, fr / bw)
            b0, b1, b2, a1, a2 = coeffs
            x = diff[i]
            x1, x2, y1, y2 = state
            y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2
            state = [x, x1, y, y1]
            out[i] += gain * y
    return normalise(out)


def normalise(sig, peak=1.0):
    top = max((abs(x) for x in sig), default=0.0)
    return [x * peak / top for x in sig] if top else list(sig)


def aspiration(formants, seconds, rng):
    """Breath noise shaped by the same formants: an 'h'."""
    n = int(round(seconds * RATE))
    src = [rng.uniform(-1, 1) for _ in range(n)]
    out = [0.0] * n
    for fr, bw, gain in formants:
        for i, y in enumerate(biquad(src, "band", fr, fr / bw)):
            out[i] += gain * y
    return normalise(out)


def lerp(a, b, u):
    u = min(1.0, max(0.0, u))
    return a + (b - a) * u
