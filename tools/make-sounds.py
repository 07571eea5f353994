#!/usr/bin/env python3
"""Synthesises every sound the app plays into src/Pastimes/assets/sounds/.

Standard library only, and every random choice comes from a fixed seed, so a
run writes the same files each time.

    python3 tools/make-sounds.py              # all sounds
    python3 tools/make-sounds.py win place    # only these (names without .wav)
"""

import argparse
import math
import os
import random
import struct
import sys
import wave

SR = 22050
TAU = 2.0 * math.pi
ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
OUT_DIR = os.path.join(ROOT, "src", "Pastimes", "assets", "sounds")

EFFECT_PEAK_DB = -6.0
BED_PEAK_DB = -10.0  # music and ambience sit under the effects


# ---------------------------------------------------------------- helpers

def ns(seconds):
    return int(round(seconds * SR))


def zeros(seconds):
    return [0.0] * ns(seconds)


def rng_for(name):
    # One generator per sound, so changing one sound leaves the others' bytes alone.
    return random.Random("pastimes-sound:" + name)


def midi_hz(note):
    return 440.0 * 2.0 ** ((note - 69) / 12.0)


def mix(dst, src, start=0, gain=1.0, wrap=False):
    """Adds src into dst at sample start; wrap=True folds the overflow onto the
    beginning, which keeps a loop seamless."""
    n = len(dst)
    for i, v in enumerate(src):
        j = start + i
        if wrap:
            j %= n
        elif j >= n:
            break
        dst[j] += v * gain
    return dst


def shape(buf, fade_in, fade_out):
    """Half-cosine fades at both ends, in place, so nothing starts or stops on a step."""
    n = len(buf)
    a = min(n, max(1, ns(fade_in)))
    r = min(n, max(1, ns(fade_out)))
    for i in range(a):
        buf[i] *= 0.5 - 0.5 * math.cos(math.pi * i / a)
    for i in range(r):
        buf[n - 1 - i] *= 0.5 - 0.5 * math.cos(math.pi * i / r)
    return buf


def smoothstep(x):
    x = min(1.0, max(0.0, x))
    return x * x * (3.0 - 2.0 * x)


def keyframes(points):
    """Function of time through (t, value) points with eased segments."""
    def f(t):
        if t <= points[0][0]:
            return points[0][1]
        for (t0, v0), (t1, v1) in zip(points, points[1:]):
            if t <= t1:
                return v0 + (v1 - v0) * smoothstep((t - t0) / (t1 - t0))
        return points[-1][1]
    return f


def noise(rng, n):
    r = rng.random
    return [r() * 2.0 - 1.0 for _ in range(n)]


# ---------------------------------------------------------------- filters

def _coeffs(kind, freq, q):
    freq = min(max(freq, 10.0), SR * 0.45)
    w0 = TAU * freq / SR
    c = math.cos(w0)
    alpha = math.sin(w0) / (2.0 * q)
    if kind == "lp":
        b0 = b2 = (1.0 - c) / 2.0
        b1 = 1.0 - c
    elif kind == "hp":
        b0 = b2 = (1.0 + c) / 2.0
        b1 = -(1.0 + c)
    elif kind == "bp":
        b0, b1, b2 = alpha, 0.0, -alpha
    else:
        raise ValueError(kind)
    a0 = 1.0 + alpha
    return b0 / a0, b1 / a0, b2 / a0, -2.0 * c / a0, (1.0 - alpha) / a0


def biquad(buf, kind, freq, q=0.707, loop=False):
    """RBJ low/high/band-pass. freq is Hz or a function of seconds (a sweep).
    loop=True runs a settling pass first, so the filter state at the start
    matches the end and the looped output has no seam."""
    swept = callable(freq)
    b0, b1, b2, a1, a2 = _coeffs(kind, freq(0.0) if swept else freq, q)
    x1 = x2 = y1 = y2 = 0.0
    out = [0.0] * len(buf)
    for _ in range(2 if loop else 1):
        for i, x in enumerate(buf):
            if swept and i % 16 == 0:
                b0, b1, b2, a1, a2 = _coeffs(kind, freq(i / SR), q)
            y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2
            x2, x1, y2, y1 = x1, x, y1, y
            out[i] = y
    return out


def formants(buf, vowel, loop=False):
    f1, f2, f3 = vowel
    a = biquad(buf, "bp", f1, 5.0, loop)
    b = biquad(buf, "bp", f2, 8.0, loop)
    c = biquad(buf, "bp", f3, 10.0, loop)
    return [x + 0.7 * y + 0.35 * z for x, y, z in zip(a, b, c)]


VOWELS = [(800, 1200, 2600), (620, 1750, 2550), (480, 880, 2450), (700, 1100, 2500), (400, 1950, 2600)]


# ------------------------------------------------------------ oscillators

def _blep(t, dt):
    # Band-limits the saw's reset step; without it high notes alias harshly.
    if t < dt:
        t /= dt
        return t + t - t * t - 1.0
    if t > 1.0 - dt:
        t = (t - 1.0) / dt
        return t * t + t + t + 1.0
    return 0.0


def saw(freq_at, n, phase=0.0):
    out = [0.0] * n
    ph = phase
    for i in range(n):
        dt = freq_at(i / SR) / SR
        out[i] = 2.0 * ph - 1.0 - _blep(ph, dt)
        ph += dt
        if ph >= 1.0:
            ph -= 1.0
    return out


def struck(freq, dur, partials, attack=0.002, release=0.01):
    """Sum of sine partials (ratio, amp, decay seconds or None), each fading on its own."""
    n = ns(dur)
    out = [0.0] * n
    for ratio, amp, tau in partials:
        f = freq * ratio
        if f >= SR * 0.45:
            continue
        w = TAU * f / SR
        k = math.exp(-1.0 / (tau * SR)) if tau else 1.0
        e = amp
        sin = math.sin
        for i in range(n):
            out[i] += e * sin(w * i)
            e *= k
    return shape(out, attack, release)


TABLE = 2048


def wavetable(partials):
    t = [sum(a * math.sin(TAU * h * i / TABLE) for h, a in partials) for i in range(TABLE)]
    return t + [t[0]]


def wt_note(table, freq, dur, attack, release, sustain=1.0, decay=0.5,
            vib_depth=0.0, vib_rate=5.0, vib_delay=0.25):
    """A held note: eased attack, decay towards sustain, eased release after dur."""
    nd, nr, na = ns(dur), max(1, ns(release)), max(1, ns(attack))
    n = nd + nr
    out = [0.0] * n
    ph = 0.0
    inc = freq * TABLE / SR
    kd = math.exp(-1.0 / (decay * SR))
    d = 1.0
    sin, cos, pi = math.sin, math.cos, math.pi
    for i in range(n):
        e = sustain + (1.0 - sustain) * d
        d *= kd
        if i < na:
            e *= 0.5 - 0.5 * cos(pi * i / na)
        if i >= nd:
            e *= 0.5 + 0.5 * cos(pi * (i - nd) / nr)
        k = int(ph)
        fr = ph - k
        out[i] = e * (table[k] + fr * (table[k + 1] - table[k]))
        step = inc
        if vib_depth:
            t = i / SR
            if t > vib_delay:
                step *= 1.0 + vib_depth * min(1.0, (t - vib_delay) / 0.3) * sin(TAU * vib_rate * t)
        ph += step
        if ph >= TABLE:
            ph -= TABLE
    return out


# ---------------------------------------------------------------- effects

def navigation_click():
    # A "blob": a sine whose pitch jumps up fast, like a drop popping.
    n = ns(0.10)
    out = [0.0] * n
    ph = 0.0
    for i in range(n):
        t = i / SR
        f = 360.0 + 560.0 * (1.0 - math.exp(-t / 0.016))
        ph += TAU * f / SR
        env = min(1.0, t / 0.002) * math.exp(-t / 0.024)
        out[i] = env * (math.sin(ph) + 0.2 * math.sin(2.0 * ph))
    return out


def quit_chime():
    bell = [(1.0, 1.0, 0.09), (2.0, 0.35, 0.05), (3.01, 0.15, 0.03), (4.2, 0.06, 0.02)]
    out = zeros(0.30)
    mix(out, struck(midi_hz(79), 0.16, bell, 0.003, 0.03), 0)          # G5
    mix(out, struck(midi_hz(72), 0.18, bell, 0.003, 0.06), ns(0.12))   # C5
    return out


def race_start():
    n = ns(1.2)
    rng = rng_for("race-start")
    rpm = keyframes([(0.0, 34.0), (0.12, 34.0), (0.62, 118.0), (0.74, 86.0), (1.12, 168.0), (1.2, 172.0)])
    ph = ph2 = 0.0
    src = [0.0] * n
    for i in range(n):
        t = i / SR
        f = rpm(t)
        dt, dt2 = f / SR, f * 0.5 / SR
        s = 2.0 * ph - 1.0 - _blep(ph, dt)
        sub = 2.0 * ph2 - 1.0 - _blep(ph2, dt2)
        # exhaust rasp: noise gated by the firing cycle
        rasp = (rng.random() * 2.0 - 1.0) * (1.0 - ph) ** 2
        ph += dt
        ph2 += dt2
        if ph >= 1.0:
            ph -= 1.0
        if ph2 >= 1.0:
            ph2 -= 1.0
        load = 0.55 + 0.45 * (f - 34.0) / 138.0
        src[i] = math.tanh(1.8 * (0.6 * s + 0.45 * sub + 0.5 * rasp)) * load
    out = biquad(src, "lp", lambda t: 450.0 + 17.0 * rpm(t), 0.9)
    return shape(out, 0.03, 0.12)


def collectable():
    tone = [(1.0, 1.0, 0.06), (2.0, 0.3, 0.04), (3.0, 0.18, 0.03), (4.0, 0.08, 0.02)]
    out = zeros(0.30)
    notes = [84, 88, 91, 96]  # C6 E6 G6 C7
    for k, m in enumerate(notes):
        last = k == len(notes) - 1
        part = [(r, a, tau * (2.0 if last else 1.0)) for r, a, tau in tone]
        start = ns(0.05 * k)
        mix(out, struck(midi_hz(m), 0.30 - 0.05 * k if last else 0.12, part, 0.002, 0.03), start, 0.8 if last else 0.65)
    return out


def explosion():
    rng = rng_for("explosion")
    n = ns(1.0)
    white = noise(rng, n)
    body = biquad(white, "lp", lambda t: 150.0 + 3800.0 * math.exp(-t / 0.12), 0.7)
    brown = [0.0] * n
    acc = 0.0
    for i, w in enumerate(noise(rng, n)):
        acc = acc * 0.995 + w * 0.1
        brown[i] = acc
    rumble = biquad(brown, "lp", 220.0, 0.7)
    crackle = [0.0] * n
    for _ in range(28):
        t0 = rng.uniform(0.02, 0.5)
        length = ns(rng.uniform(0.003, 0.008))
        amp = rng.uniform(0.4, 1.0) * math.exp(-t0 / 0.25)
        burst = [amp * (rng.random() * 2.0 - 1.0) * math.exp(-k / (length * 0.3)) for k in range(length)]
        mix(crackle, burst, ns(t0))
    crackle = biquad(crackle, "hp", 1500.0, 0.7)
    out = [0.0] * n
    ph = 0.0
    for i in range(n):
        t = i / SR
        ph += TAU * (35.0 + 45.0 * math.exp(-t / 0.08)) / SR
        thump = math.sin(ph) * math.exp(-t / 0.15)
        att = min(1.0, t / 0.003)
        v = att * (1.2 * body[i] * math.exp(-t / 0.28) + 0.9 * rumble[i] * math.exp(-t / 0.4)
                   + 0.9 * thump) + 0.5 * crackle[i]
        out[i] = math.tanh(1.6 * v)
    return shape(out, 0.002, 0.08)


def water():
    rng = rng_for("water")
    n = ns(0.8)
    splash = [0.0] * n
    for t0, amp, tau in [(0.0, 1.0, 0.09), (0.11, 0.55, 0.07), (0.2, 0.3, 0.06)]:
        i0 = ns(t0)
        for i in range(i0, n):
            t = (i - i0) / SR
            splash[i] += amp * min(1.0, t / 0.004) * math.exp(-t / tau) * (rng.random() * 2.0 - 1.0)
    splash = biquad(splash, "bp", lambda t: 1100.0 + 2600.0 * math.exp(-t / 0.15), 0.8)
    bubbles = [0.0] * n
    for _ in range(16):
        t0 = rng.uniform(0.03, 0.62)
        f0 = rng.uniform(420.0, 1300.0)
        rise = rng.uniform(8.0, 22.0)
        tau = rng.uniform(0.008, 0.025)
        amp = rng.uniform(0.25, 0.6) * (1.0 - 0.6 * t0 / 0.62)
        m = ns(tau * 6.0)
        ph = 0.0
        b = [0.0] * m
        for k in range(m):
            t = k / SR
            ph += TAU * f0 * (1.0 + rise * t) / SR
            b[k] = amp * min(1.0, t / 0.001) * math.exp(-t / tau) * math.sin(ph)
        mix(bubbles, b, ns(t0))
    out = [0.9 * s + b for s, b in zip(splash, bubbles)]
    out = biquad(out, "lp", 6500.0, 0.7)
    return shape(out, 0.002, 0.06)


def oil():
    rng = rng_for("oil")
    n = ns(0.6)
    pitch = lambda t: (65.0 + 175.0 * math.exp(-t / 0.18)) * (1.0 + 0.07 * math.sin(TAU * 9.0 * t))
    tone = [0.0] * n
    ph = 0.0
    for i in range(n):
        ph += TAU * pitch(i / SR) / SR
        tone[i] = math.sin(ph) + 0.25 * math.sin(3.0 * ph) + 0.1 * math.sin(2.0 * ph)
    slurp = biquad(noise(rng, n), "bp", lambda t: 250.0 + 700.0 * math.exp(-t / 0.2), 4.0)
    out = [0.0] * n
    for i in range(n):
        t = i / SR
        gloop = 0.55 + 0.45 * math.sin(TAU * 9.0 * t - 1.0)
        out[i] = (0.8 * tone[i] + 1.2 * slurp[i] * gloop) * math.exp(-max(0.0, t - 0.25) / 0.12)
    out = biquad(out, "lp", 2400.0, 0.7)
    return shape(out, 0.02, 0.05)


def boost():
    rng = rng_for("boost")
    n = ns(0.8)
    centre = lambda t: 300.0 * (5000.0 / 300.0) ** min(1.0, t / 0.65)
    whoosh = biquad(noise(rng, n), "bp", centre, 1.5)
    jet = biquad(saw(lambda t: 150.0 * 4.0 ** min(1.0, t / 0.7), n), "lp", 2200.0, 0.8)
    out = [0.0] * n
    ph = 0.0
    for i in range(n):
        t = i / SR
        ph += TAU * 75.0 * 4.0 ** min(1.0, t / 0.7) / SR
        swell = 0.2 + 0.8 * smoothstep(t / 0.55)
        tail = 1.0 if t < 0.6 else math.exp(-(t - 0.6) / 0.06)
        out[i] = swell * tail * (1.4 * whoosh[i] + 0.22 * jet[i] + 0.18 * math.sin(ph))
    return shape(out, 0.01, 0.04)


def crowd_cheering():
    rng = rng_for("crowd-cheering")
    dur = 2.5
    n = ns(dur)
    groups = [[0.0] * n for _ in VOWELS]
    r = rng.random
    for _ in range(40):
        g = groups[rng.randrange(len(groups))]
        high = r() < 0.5
        base = rng.uniform(190.0, 330.0) if high else rng.uniform(100.0, 170.0)
        t0, t1 = rng.uniform(0.0, 0.4), rng.uniform(1.7, 2.35)
        att, rel = rng.uniform(0.1, 0.35), rng.uniform(0.3, 0.6)
        vib_r, vib_d, vib_p = rng.uniform(4.5, 7.5), rng.uniform(0.01, 0.035), rng.uniform(0.0, TAU)
        swell = rng.uniform(1.1, 1.45)  # voices rise in pitch as the cheer peaks
        wob_r, wob_p = rng.uniform(1.5, 4.0), rng.uniform(0.0, TAU)
        amp, breath = rng.uniform(0.5, 1.0), rng.uniform(0.15, 0.4)
        i0, i1 = ns(t0), min(n, ns(t1))
        length = (i1 - i0) / SR
        ph = r()
        for i in range(i0, i1):
            t = (i - i0) / SR
            f = base * (1.0 + (swell - 1.0) * min(1.0, t / 0.35) - 0.15 * max(0.0, (t - length + 0.6) / 0.6))
            f *= 1.0 + vib_d * math.sin(TAU * vib_r * t + vib_p)
            dt = f / SR
            s = 2.0 * ph - 1.0 - _blep(ph, dt)
            ph += dt
            if ph >= 1.0:
                ph -= 1.0
            e = amp * smoothstep(t / att) * smoothstep((length - t) / rel)
            e *= 0.75 + 0.25 * math.sin(TAU * wob_r * t + wob_p)
            g[i] += e * (s + breath * (r() * 2.0 - 1.0))
    voices = [0.0] * n
    for g, vowel in zip(groups, VOWELS):
        mix(voices, formants(g, vowel))
    claps = [0.0] * n
    for _ in range(170):
        t0 = 0.15 + 2.15 * math.sqrt(r())  # applause thickens as the cheer builds
        length = ns(rng.uniform(0.004, 0.012))
        a = rng.uniform(0.3, 1.0)
        mix(claps, [a * (r() * 2.0 - 1.0) * math.exp(-k / (length * 0.3)) for k in range(length)], ns(t0))
    claps = biquad(biquad(claps, "bp", 1500.0, 0.8), "hp", 600.0)
    whistle = [0.0] * n
    for t0, f0 in [(0.55, 1900.0), (1.25, 2300.0)]:
        m = ns(0.45)
        ph = 0.0
        w = [0.0] * m
        for k in range(m):
            x = k / m
            ph += TAU * f0 * (1.0 + 0.25 * math.sin(math.pi * x)) / SR
            w[k] = math.sin(ph)
        mix(whistle, shape(w, 0.04, 0.12), ns(t0))
    bed = biquad(noise(rng, n), "bp", 1000.0, 0.5)
    out = [0.0] * n
    for i in range(n):
        t = i / SR
        env = smoothstep(t / 0.45) * smoothstep((dur - t) / 0.7)
        out[i] = env * (voices[i] + 0.45 * bed[i] + 0.25 * whistle[i]) + 1.4 * claps[i] * smoothstep((dur - t) / 0.5)
    # a few early reflections give it a room rather than a dry pile of voices
    room = out[:]
    for delay, gain in [(0.023, 0.35), (0.037, 0.25), (0.053, 0.18)]:
        mix(room, out, ns(delay), gain)
    return shape(room, 0.01, 0.05)


def background_crowd():
    # Loop: syllables wrap around the end, filters are settled circularly.
    rng = rng_for("background-crowd")
    dur = 3.0
    n = ns(dur)
    r = rng.random
    groups = [[0.0] * n for _ in VOWELS]
    for _ in range(24):
        base = rng.uniform(180.0, 280.0) if r() < 0.5 else rng.uniform(95.0, 160.0)
        loud = rng.uniform(0.3, 1.0)
        start = rng.uniform(0.0, dur)
        covered = 0.0
        while True:
            gap = rng.uniform(0.25, 0.6) if r() < 0.15 else rng.uniform(0.02, 0.12)
            syl = rng.uniform(0.08, 0.24)
            if covered + gap + syl > dur:
                break
            at = start + covered + gap
            covered += gap + syl
            m = ns(syl)
            slope = rng.uniform(-0.15, 0.12)
            amp = loud * rng.uniform(0.4, 1.0)
            ph = r()
            s = [0.0] * m
            for k in range(m):
                x = k / m
                dt = base * (1.0 + slope * x) / SR
                s[k] = amp * math.sin(math.pi * x) ** 1.5 * (2.0 * ph - 1.0 - _blep(ph, dt) + 0.3 * (r() * 2.0 - 1.0))
                ph += dt
                if ph >= 1.0:
                    ph -= 1.0
            mix(groups[rng.randrange(len(groups))], s, ns(at), wrap=True)
    out = [0.0] * n
    for g, vowel in zip(groups, VOWELS):
        mix(out, formants(g, vowel, loop=True))
    bed = biquad(noise(rng, n), "lp", 900.0, 0.7, loop=True)
    for i in range(n):
        t = i / SR
        # whole cycles over the loop, so the swell lines up at the seam
        out[i] += bed[i] * (0.5 + 0.15 * math.sin(TAU * t / dur) + 0.1 * math.sin(TAU * 2.0 * t / dur + 1.0))
    out = biquad(out, "hp", 150.0, 0.7, loop=True)
    return biquad(out, "lp", 2300.0, 0.7, loop=True)


def crash():
    rng = rng_for("crash")
    n = ns(0.7)
    r = rng.random
    metal = [0.0] * n
    for _ in range(16):
        f = 500.0 * (12.0 ** r())
        a = rng.uniform(0.2, 1.0) / (1.0 + f / 3000.0)
        tau = rng.uniform(0.04, 0.16)
        beat = rng.uniform(0.5, 4.0)
        w, p = TAU * f / SR, r() * TAU
        k = math.exp(-1.0 / (tau * SR))
        e = a
        for i in range(n):
            metal[i] += e * math.sin(w * i + p) * (0.8 + 0.2 * math.cos(TAU * beat * i / SR))
            e *= k
    crunch = biquad(noise(rng, n), "bp", 2500.0, 1.0)
    grain, left = 1.0, 0
    impact = biquad(noise(rng, n), "hp", 300.0)
    out = [0.0] * n
    ph = 0.0
    for i in range(n):
        t = i / SR
        if left <= 0:  # debris: crunch loudness jumps in small random steps
            grain, left = rng.uniform(0.2, 1.0), ns(rng.uniform(0.005, 0.015))
        left -= 1
        ph += TAU * (50.0 + 40.0 * math.exp(-t / 0.03)) / SR
        v = (1.2 * impact[i] * math.exp(-t / 0.03) + 0.6 * metal[i]
             + 1.1 * crunch[i] * grain * math.exp(-t / 0.15) + 0.8 * math.sin(ph) * math.exp(-t / 0.08))
        out[i] = math.tanh(1.5 * min(1.0, t / 0.001) * v)
    return shape(out, 0.001, 0.06)


def beep(note, dur):
    soft_square = [(1.0, 1.0, None), (2.0, 0.04, None), (3.0, 0.12, None), (5.0, 0.04, None)]
    return struck(midi_hz(note), dur, soft_square, 0.004, 0.015)


def starting_light_1():
    return beep(76, 0.20)  # E5, 659 Hz


def starting_light_2():
    return beep(81, 0.40)  # A5, 880 Hz


def tyre_squeal():
    # Loop of 0.5 s: every frequency is a whole number of cycles per loop.
    rng = rng_for("tyre-squeal")
    dur = 0.5
    n = ns(dur)
    wob = [(6.0, rng.uniform(0, TAU)), (14.0, rng.uniform(0, TAU)), (38.0, rng.uniform(0, TAU))]
    voices = [(1400.0, (60.0, 25.0, 12.0), 1.0), (2150.0, (40.0, 30.0, 15.0), 0.45)]
    out = [0.0] * n
    for base, depths, gain in voices:
        ph = rng.uniform(0.0, TAU)  # not all in phase: that lines up a steep edge at the seam
        for i in range(n):
            t = i / SR
            f = base + sum(d * math.sin(TAU * rate * t + p) for d, (rate, p) in zip(depths, wob))
            ph += TAU * f / SR
            out[i] += gain * (math.sin(ph) + 0.3 * math.sin(2.0 * ph) + 0.1 * math.sin(3.0 * ph))
    hiss = biquad(noise(rng, n), "bp", 1800.0, 2.0, loop=True)
    for i in range(n):
        t = i / SR
        am = 1.0 + 0.25 * math.sin(TAU * 8.0 * t) + 0.15 * math.sin(TAU * 22.0 * t + 0.7)
        out[i] = am * (out[i] + 1.6 * hiss[i])
    return out


def brass(note, dur, release, vib=0.0):
    # Harmonics fade in a little later than the fundamental: a soft brassy swell.
    f = midi_hz(note)
    nd, nr = ns(dur), ns(release)
    n = nd + nr
    out = [0.0] * n
    harmonics = [h for h in range(1, 8) if f * h < SR * 0.45]
    ph = 0.0
    for i in range(n):
        t = i / SR
        e = smoothstep(t / 0.012) * (0.8 + 0.2 * math.exp(-t / 0.1))
        if i >= nd:
            e *= 0.5 + 0.5 * math.cos(math.pi * (i - nd) / nr)
        bright = 0.35 + 0.3 * smoothstep(t / 0.04)
        ph += TAU * f * (1.0 + vib * smoothstep((t - 0.12) / 0.2) * math.sin(TAU * 5.5 * t)) / SR
        out[i] = e * sum(bright ** (h - 1) / h * math.sin(h * ph) for h in harmonics)
    return out


def win():
    out = zeros(0.8)
    for k, m in enumerate([72, 76, 79]):  # C5 E5 G5
        mix(out, brass(m, 0.09, 0.03), ns(0.11 * k))
    for m, g in [(84, 1.0), (79, 0.4), (76, 0.35)]:  # C6 over a soft C chord
        mix(out, brass(m, 0.30, 0.14, vib=0.006), ns(0.33), g)
    mix(out, struck(midi_hz(96), 0.4, [(1.0, 0.2, 0.12)], 0.002, 0.05), ns(0.33))
    return shape(out, 0.002, 0.02)


def draw():
    marimba = [(1.0, 1.0, 0.12), (4.0, 0.22, 0.02), (10.0, 0.05, 0.006)]
    out = zeros(0.5)
    mix(out, struck(midi_hz(72), 0.2, marimba, 0.002, 0.04), 0)          # C5
    mix(out, struck(midi_hz(67), 0.32, marimba, 0.002, 0.08), ns(0.18))  # G4
    return out


def place():
    rng = rng_for("place")
    n = ns(0.10)
    out = [0.0] * n
    modes = [(1.0, 1.0, 0.018), (2.4, 0.35, 0.008), (4.1, 0.12, 0.005)]
    for ratio, amp, tau in modes:
        ph = 0.0
        for i in range(n):
            t = i / SR
            ph += TAU * 520.0 * ratio * (1.0 + 0.04 * math.exp(-t / 0.006)) / SR
            out[i] += amp * math.exp(-t / tau) * math.sin(ph)
    tick = biquad([(rng.random() * 2.0 - 1.0) * math.exp(-i / ns(0.0015)) for i in range(n)], "bp", 3000.0, 1.0)
    out = [v + 0.5 * c for v, c in zip(out, tick)]
    return shape(out, 0.0008, 0.02)


# ------------------------------------------------------------------ music

BPM = 96.0
BEAT = 60.0 / BPM
BAR = 4.0 * BEAT
# (bass root, pad voicing, pluck notes) per bar: I-vi-IV-V, then I-vi-ii-V.
CHORDS = [
    (48, (55, 60, 64), (60, 64, 67, 72)),  # C
    (45, (57, 60, 64), (57, 60, 64, 69)),  # Am
    (41, (57, 60, 65), (57, 60, 65, 69)),  # F
    (43, (55, 59, 62), (55, 59, 62, 67)),  # G
    (48, (55, 60, 64), (60, 64, 67, 72)),  # C
    (45, (57, 60, 64), (57, 60, 64, 69)),  # Am
    (38, (57, 62, 65), (57, 62, 65, 69)),  # Dm
    (43, (55, 59, 62), (55, 59, 62, 67)),  # G
]
# (beat in bar, note, beats) per bar
MELODY = [
    [(0, 76, 1), (1, 79, 1), (2, 76, 1), (3, 74, 1)],
    [(0, 72, 2), (2, 76, 1), (3, 69, 1)],
    [(0, 69, 1), (1, 72, 1), (2, 77, 1.5), (3.5, 76, 0.5)],
    [(0, 74, 3)],
    [(0, 76, 1), (1, 79, 1), (2, 84, 1), (3, 83, 0.5), (3.5, 81, 0.5)],
    [(0, 81, 1), (1, 76, 1), (2, 72, 2)],
    [(0, 74, 1), (1, 77, 1), (2, 81, 1), (3, 77, 1)],
    [(0, 79, 1), (1, 77, 1), (2, 74, 2)],
]
PLUCK_PATTERN = [0, 1, 2, 3, 1, 2, 3, 2]


def music_theme():
    # Everything is mixed circularly (wrap=True): tails of the last bar land on
    # the first, so the file loops with no seam.
    rng = rng_for("music-theme")
    n = ns(BAR * len(CHORDS))
    bed = [0.0] * n
    lead = [0.0] * n
    pad_table = wavetable([(1, 1.0), (2, 0.4), (3, 0.18), (4, 0.08)])
    flute = wavetable([(1, 1.0), (2, 0.28), (3, 0.1), (4, 0.04)])
    bass_table = wavetable([(1, 1.0), (2, 0.3), (3, 0.08)])
    pluck = [(1.0, 1.0, 0.45), (2.0, 0.45, 0.2), (3.0, 0.22, 0.12), (4.0, 0.1, 0.08), (5.0, 0.05, 0.05)]
    for b, (root, pad, arp) in enumerate(CHORDS):
        at = b * BAR
        for m in pad:
            for cents in (-5.0, 5.0):
                f = midi_hz(m) * 2.0 ** (cents / 1200.0)
                mix(bed, wt_note(pad_table, f, BAR - 0.1, 0.35, 0.8, 0.8, 0.8), ns(at), 0.055, wrap=True)
        for beat, note, beats in [(0, root, 1.75), (2, root + 7, 0.75), (3, root, 0.75)]:
            mix(bed, wt_note(bass_table, midi_hz(note), beats * BEAT, 0.008, 0.08, 0.65, 0.3),
                ns(at + beat * BEAT), 0.26, wrap=True)
        for k, idx in enumerate(PLUCK_PATTERN):
            accent = 1.0 if k % 2 == 0 else 0.7
            mix(bed, struck(midi_hz(arp[idx]), 0.9, pluck, 0.003, 0.3),
                ns(at + k * BEAT / 2.0), 0.15 * accent, wrap=True)
        for beat, note, beats in MELODY[b]:
            mix(lead, wt_note(flute, midi_hz(note), beats * BEAT * 0.9, 0.025, 0.15, 0.7, 0.4,
                              vib_depth=0.004, vib_rate=5.0),
                ns(at + beat * BEAT), 0.3, wrap=True)
        # a whisper of shaker on the eighths keeps it moving
        for k in range(8):
            m = ns(0.06)
            hit = [(rng.random() * 2.0 - 1.0) * min(1.0, i / 60.0) * math.exp(-i / ns(0.018)) for i in range(m)]
            mix(bed, hit, ns(at + k * BEAT / 2.0), 0.05 if k % 2 else 0.03, wrap=True)
    out = lead[:]
    for delay, gain in [(0.75 * BEAT, 0.28), (1.5 * BEAT, 0.1)]:  # dotted-eighth echo
        mix(out, lead, ns(delay), gain, wrap=True)
    mix(out, bed)
    return biquad(out, "hp", 30.0, 0.707, loop=True)


# ------------------------------------------------------------------ output

SOUNDS = [
    ("navigation-click", navigation_click, EFFECT_PEAK_DB, False),
    ("quit", quit_chime, EFFECT_PEAK_DB, False),
    ("race-start", race_start, EFFECT_PEAK_DB, False),
    ("collectable", collectable, EFFECT_PEAK_DB, False),
    ("explosion", explosion, EFFECT_PEAK_DB, False),
    ("water", water, EFFECT_PEAK_DB, False),
    ("oil", oil, EFFECT_PEAK_DB, False),
    ("boost", boost, EFFECT_PEAK_DB, False),
    ("crowd-cheering", crowd_cheering, EFFECT_PEAK_DB, False),
    ("background-crowd", background_crowd, BED_PEAK_DB, True),
    ("crash", crash, EFFECT_PEAK_DB, False),
    ("starting-light-1", starting_light_1, EFFECT_PEAK_DB, False),
    ("starting-light-2", starting_light_2, EFFECT_PEAK_DB, False),
    ("tyre-squeal", tyre_squeal, EFFECT_PEAK_DB, True),
    ("win", win, EFFECT_PEAK_DB, False),
    ("draw", draw, EFFECT_PEAK_DB, False),
    ("place", place, EFFECT_PEAK_DB, False),
    ("music-theme", music_theme, BED_PEAK_DB, True),
]


def to_pcm(buf, peak_db, loop):
    if not loop:
        # strip any DC the noise left, then make sure the very ends are silent
        buf = shape(biquad(buf, "hp", 20.0), 0.0005, 0.003)
    peak = max(abs(v) for v in buf) or 1.0
    scale = 10.0 ** (peak_db / 20.0) / peak * 32767.0
    return [max(-32768, min(32767, int(round(v * scale)))) for v in buf]


def write_wav(path, pcm):
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(SR)
        w.writeframes(struct.pack("<%dh" % len(pcm), *pcm))


def db(x):
    return 20.0 * math.log10(x) if x > 0 else float("-inf")


def main(argv):
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("names", nargs="*", help="sounds to make (default: all)")
    parser.add_argument("--out", default=OUT_DIR, help="output folder")
    args = parser.parse_args(argv)
    known = {name for name, *_ in SOUNDS}
    unknown = [x for x in args.names if x not in known]
    if unknown:
        parser.error("unknown sound(s): %s" % ", ".join(unknown))
    os.makedirs(args.out, exist_ok=True)
    for name, make, peak_db, loop in SOUNDS:
        if args.names and name not in args.names:
            continue
        pcm = to_pcm(make(), peak_db, loop)
        path = os.path.join(args.out, name + ".wav")
        write_wav(path, pcm)
        rms = math.sqrt(sum(v * v for v in pcm) / len(pcm)) / 32768.0
        peak = max(abs(v) for v in pcm) / 32768.0
        print("%-22s %5.2f s  peak %6.1f dBFS  rms %6.1f dBFS  %s" % (
            name + ".wav", len(pcm) / SR, db(peak), db(rms), "loop" if loop else ""))


if __name__ == "__main__":
    main(sys.argv[1:])
