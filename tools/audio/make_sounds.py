#!/usr/bin/env python3
"""Synthesises every sound of the game from code: short effects (44.1 kHz mono) and the ambience loops (stereo,
seamless). Writes content/audio/<name>.ogg through oggenc (vorbis-tools, installed at authoring time only:
`apt-get install -y vorbis-tools`) and the named sound list content/audio/audio.json.

Usage: tools/audio/make_sounds.py [content/audio] [name ...]   (names limit the run to those clips)
Only the standard library: oscillators, envelopes, filtered noise and a small reverb, all seeded, so a rerun
writes the same sounds.
"""
import array
import json
import math
import os
import random
import subprocess
import sys
import tempfile
import wave

RATE = 44100
TAU = 2 * math.pi
LOOP_SECONDS = 20.0


# ---- building blocks -------------------------------------------------------------------------------------------

def buf(seconds):
    return [0.0] * int(seconds * RATE)


def add(dst, src, at=0.0, gain=1.0, wrap=False):
    """Mixes src into dst from `at` seconds; with wrap the tail goes round to the start (seamless loops)."""
    start = int(at * RATE)
    n = len(dst)
    for i, v in enumerate(src):
        j = start + i
        if j >= n:
            if not wrap:
                break
            j %= n
        dst[j] += v * gain


def env_adsr(n, attack, decay, sustain, release):
    """Attack-decay-sustain-release gain for n samples (times in seconds)."""
    a, d, r = int(attack * RATE), int(decay * RATE), int(release * RATE)
    out = []
    for i in range(n):
        if i < a:
            g = i / max(a, 1)
        elif i < a + d:
            g = 1 - (1 - sustain) * (i - a) / max(d, 1)
        else:
            g = sustain
        if i > n - r:
            g *= max(0.0, (n - i) / max(r, 1))
        out.append(g)
    return out


def perc(n, attack, tau):
    """Percussive gain: a short linear attack, then an exponential fall with time constant tau."""
    a = max(int(attack * RATE), 1)
    return [i / a if i < a else math.exp(-(i - a) / (tau * RATE)) for i in range(n)]


def tone(seconds, f0, f1=None, shape="sine", gain=1.0, partials=None):
    """An oscillator gliding from f0 to f1 (exponentially); partials: [(ratio, level), ...]."""
    n = int(seconds * RATE)
    f1 = f0 if f1 is None else f1
    partials = partials or [(1.0, 1.0)]
    out = [0.0] * n
    phase = 0.0
    for i in range(n):
        f = f0 * (f1 / f0) ** (i / max(n - 1, 1))
        phase += f / RATE
        v = 0.0
        for ratio, level in partials:
            p = (phase * ratio) % 1.0
            if shape == "sine":
                v += level * math.sin(TAU * p)
            elif shape == "tri":
                v += level * (4 * abs(p - 0.5) - 1)
            elif shape == "saw":
                v += level * (2 * p - 1)
            else:
                v += level * (1 if p < 0.5 else -1)
        out[i] = v * gain
    return out


def noise(seconds, rng):
    return [rng.uniform(-1, 1) for _ in range(int(seconds * RATE))]


def lowpass(x, cutoff):
    k = 1 - math.exp(-TAU * cutoff / RATE)
    y, s = [0.0] * len(x), 0.0
    for i, v in enumerate(x):
        s += k * (v - s)
        y[i] = s
    return y


def highpass(x, cutoff):
    low = lowpass(x, cutoff)
    return [a - b for a, b in zip(x, low)]


def bandpass(x, centre, q):
    """State-variable band-pass."""
    f = 2 * math.sin(math.pi * centre / RATE)
    damp = 1 / q
    low = band = 0.0
    y = [0.0] * len(x)
    for i, v in enumerate(x):
        high = v - low - damp * band
        band += f * high
        low += f * band
        y[i] = band
    return y


def mul(x, g):
    return [a * b for a, b in zip(x, g)]


def scale(x, g):
    return [a * g for a in x]


def reverb(x, mix=0.25, room=0.8, circular=False):
    """A small Schroeder reverb (four combs, two all-passes); circular runs it twice round a loop so it is seamless."""
    src = x + x if circular else x + [0.0] * int(0.6 * RATE)
    wet = [0.0] * len(src)
    for delay, fb in ((1557, room * 0.84), (1617, room * 0.82), (1491, room * 0.86), (1422, room * 0.85)):
        line = [0.0] * delay
        idx = 0
        for i, v in enumerate(src):
            out = line[idx]
            line[idx] = v + out * fb
            idx = (idx + 1) % delay
            wet[i] += out * 0.25
    for delay, g in ((225, 0.5), (556, 0.5)):
        line = [0.0] * delay
        idx = 0
        for i, v in enumerate(wet):
            d = line[idx]
            out = -v * g + d
            line[idx] = v + d * g
            idx = (idx + 1) % delay
            wet[i] = out
    if circular:
        n = len(x)
        return [x[i] * (1 - mix) + wet[n + i] * mix for i in range(n)]
    dry = x + [0.0] * (len(src) - len(x))
    return [d * (1 - mix) + w * mix for d, w in zip(dry, wet)]


def fade_edges(x, fade_in=0.002, fade_out=0.01):
    n = len(x)
    a, b = int(fade_in * RATE), int(fade_out * RATE)
    for i in range(min(a, n)):
        x[i] *= i / a
    for i in range(min(b, n)):
        x[n - 1 - i] *= i / b
    return x


def normalise(x, peak=0.85):
    top = max((abs(v) for v in x), default=0.0)
    return x if top == 0 else [v * peak / top for v in x]


def trim_tail(x, floor=0.0015):
    """Drops the silent end of a one-shot (a reverb tail that has died away)."""
    end = len(x)
    while end > 1 and abs(x[end - 1]) < floor:
        end -= 1
    return fade_edges(x[:min(len(x), end + int(0.005 * RATE))], 0.0005, 0.005)


def bell(seconds, f, tau=0.35, bright=1.0):
    partials = [(1.0, 1.0), (2.0, 0.5 * bright), (3.01, 0.25 * bright), (4.2, 0.12 * bright)]
    return mul(tone(seconds, f, partials=partials), perc(int(seconds * RATE), 0.002, tau))


def knock(seconds, f, rng, tau=0.02, noise_level=0.4, cutoff=2500):
    n = int(seconds * RATE)
    body = tone(seconds, f * 1.4, f)
    hit = lowpass(noise(seconds, rng), cutoff)
    return mul([b + h * noise_level for b, h in zip(body, hit)], perc(n, 0.001, tau))


def burst(seconds, rng, centre, q, tau, attack=0.001):
    return mul(bandpass(noise(seconds, rng), centre, q), perc(int(seconds * RATE), attack, tau))


def note_f(semitones_from_a4):
    return 440.0 * 2 ** (semitones_from_a4 / 12)


# ---- short effects (mono) --------------------------------------------------------------------------------------

def fx_pick_pop(rng):
    n = int(0.06 * RATE)
    return mul(tone(0.06, 880, 1320, "sine", partials=[(1, 1), (2, 0.2)]), env_adsr(n, 0.003, 0.02, 0.6, 0.025))


def fx_drop_soft(rng):
    n = int(0.07 * RATE)
    blip = mul(tone(0.07, 660, 440, partials=[(1, 1), (2, 0.15)]), env_adsr(n, 0.003, 0.03, 0.5, 0.03))
    thud = knock(0.07, 110, rng, tau=0.025, noise_level=0.3, cutoff=600)
    return [a * 0.8 + b * 0.7 for a, b in zip(blip, thud)]


def fx_bill_flick(rng):
    return burst(0.04, rng, 3200, 1.2, 0.008)


def fx_register(rng):
    out = buf(0.5)
    add(out, knock(0.05, 300, rng, tau=0.008, noise_level=0.9, cutoff=5000), 0.0, 0.6)
    add(out, bell(0.45, 1568, tau=0.12), 0.04, 0.5)
    add(out, bell(0.4, 2093, tau=0.15), 0.11, 0.55)
    add(out, knock(0.06, 180, rng, tau=0.015, noise_level=0.8, cutoff=3000), 0.3, 0.5)
    return out


def fx_xp_tick(rng):
    return bell(0.03, 2637, tau=0.008, bright=0.6)


def fx_xp_chime(rng):
    out = buf(0.4)
    for k, semi in enumerate((3, 7, 10)):          # C6 E6 G6
        add(out, bell(0.4 - k * 0.1, note_f(12 + semi), tau=0.12), k * 0.1, 0.5)
    return reverb(out, 0.2, 0.6)[: int(0.4 * RATE)]


def fx_coin(rng):
    out = buf(0.05)
    add(out, bell(0.05, 3951, tau=0.012, bright=1.3), 0, 0.7)
    add(out, bell(0.035, 5274, tau=0.008), 0.012, 0.4)
    return out


def fx_paid_ding(rng):
    return bell(0.3, 2349, tau=0.09, bright=1.2)


def fx_step(kind):
    def make(rng):
        if kind == "wood":
            return knock(0.04, 180, rng, tau=0.01, noise_level=0.35, cutoff=1800)
        if kind == "marble":
            return knock(0.04, 420, rng, tau=0.006, noise_level=0.6, cutoff=6000)
        return mul(lowpass(noise(0.04, rng), 2200), env_adsr(int(0.04 * RATE), 0.006, 0.015, 0.4, 0.015))
    return make


def brass(seconds, f, vib=5.0):
    n = int(seconds * RATE)
    phase, out = 0.0, [0.0] * n
    for i in range(n):
        ff = f * (1 + 0.004 * math.sin(TAU * vib * i / RATE))
        phase += ff / RATE
        p = phase % 1.0
        out[i] = sum(math.sin(TAU * p * h) / h ** 1.3 for h in range(1, 7))
    return mul(lowpass(out, 2600), env_adsr(n, 0.03, 0.08, 0.75, 0.08))


def fx_fanfare(rng):
    out = buf(1.2)
    for at, semi, length in ((0.0, 3, 0.16), (0.17, 7, 0.16), (0.34, 10, 0.16), (0.52, 15, 0.6)):
        add(out, brass(length, note_f(semi)), at, 0.5)
        add(out, brass(length, note_f(semi - 12)), at, 0.25)
    return reverb(out, 0.22, 0.7)[: int(1.2 * RATE)]


def fx_ui_tap(rng):
    n = int(0.03 * RATE)
    return mul(tone(0.03, 1200, 900, partials=[(1, 1), (3, 0.1)]), perc(n, 0.001, 0.008))


def arpeggio(semis, step, length, tau=0.2, room=0.6):
    out = buf(step * len(semis) + length)
    for k, s in enumerate(semis):
        add(out, bell(length, note_f(s), tau=tau), k * step, 0.45)
    return trim_tail(reverb(out, 0.25, room))


def fx_welcome(rng):
    return arpeggio((3, 7, 10, 15), 0.12, 0.6)


def fx_bell(rng):
    return trim_tail(reverb(bell(1.2, note_f(-2), tau=0.45, bright=1.4), 0.3, 0.8))


def fx_bell_soft(rng):
    return trim_tail(reverb(scale(bell(0.9, note_f(3), tau=0.3, bright=0.5), 0.7), 0.3, 0.7))


def crowd(seconds, rng, voices=24, excited=0.0):
    """Murmur of many voices: band-passed noise with slow random syllable envelopes."""
    n = int(seconds * RATE)
    out = [0.0] * n
    for _ in range(voices):
        centre = rng.uniform(350, 1100)
        v = bandpass(noise(seconds, rng), centre, 4.0)
        rate = rng.uniform(2.5, 5.0) * (1 + excited)
        phase = rng.uniform(0, 1)
        for i in range(n):
            s = math.sin(TAU * (phase + rate * i / RATE))
            out[i] += v[i] * max(0.0, s) ** 2
    return out


def fx_cheer(rng):
    n = int(1.4 * RATE)
    c = crowd(1.4, rng, 30, 1.0)
    claps = buf(1.4)
    for _ in range(70):
        add(claps, burst(0.03, rng, 1800, 1.5, 0.006), rng.uniform(0, 1.3), rng.uniform(0.3, 0.6))
    return [(a * 0.7 + b) * g for a, b, g in zip(c, claps, env_adsr(n, 0.08, 0.3, 0.7, 0.6))]


def fx_cheer_small(rng):
    n = int(0.7 * RATE)
    c = crowd(0.7, rng, 8, 1.0)
    return mul(c, env_adsr(n, 0.04, 0.2, 0.6, 0.3))


def fx_phone_ring(rng):
    out = buf(1.0)
    for k in range(2):
        n = int(0.4 * RATE)
        ring = tone(0.4, 1000, partials=[(1, 1), (1.25, 0.8)])
        trem = [0.5 + 0.5 * math.sin(TAU * 20 * i / RATE) for i in range(n)]
        add(out, mul(mul(ring, trem), env_adsr(n, 0.01, 0.05, 0.9, 0.03)), k * 0.5, 0.4)
    return out


def fx_mission_done(rng):
    return arpeggio((0, 4, 7, 12), 0.09, 0.5, tau=0.15)


def fx_golf_hit(rng):
    out = knock(0.15, 900, rng, tau=0.02, noise_level=0.7, cutoff=8000)
    swish = mul(bandpass(noise(0.15, rng), 2500, 1.0), env_adsr(int(0.15 * RATE), 0.01, 0.05, 0.3, 0.08))
    return [a + b * 0.3 for a, b in zip(out, swish)]


def fx_truck_beep(rng):
    # one beep and its gap: loops at the reversing alarm's pace
    out = buf(1.0)
    n = int(0.45 * RATE)
    add(out, mul(tone(0.45, 1050, shape="square", partials=[(1, 1)]), env_adsr(n, 0.005, 0.02, 0.9, 0.01)), 0, 0.2)
    return lowpass(out, 3500)


def fx_alert_soft(rng):
    out = buf(1.2)
    add(out, bell(0.35, note_f(7), tau=0.1, bright=0.4), 0.0, 0.4)
    add(out, bell(0.35, note_f(3), tau=0.1, bright=0.4), 0.2, 0.4)
    return out


def fx_change(semis):
    def make(rng):
        swish = mul(bandpass(noise(0.5, rng), 1500, 0.8), env_adsr(int(0.5 * RATE), 0.15, 0.1, 0.6, 0.2))
        out = scale(swish, 0.4)
        for k, s in enumerate(semis):
            add(out, bell(0.3, note_f(s), tau=0.1), 0.1 + 0.1 * k, 0.35)
        return out
    return make


def fx_pet_a(rng):
    n = int(0.35 * RATE)
    purr = mul(tone(0.35, 26, shape="saw"), lowpass(noise(0.35, rng), 400))
    return mul(purr, env_adsr(n, 0.05, 0.05, 0.8, 0.1))


def fx_pet_b(rng):
    out = buf(0.5)
    for k, at in enumerate((0.0, 0.22)):
        n = int(0.13 * RATE)
        bark = tone(0.13, 520 - 40 * k, 380, "saw", partials=[(1, 1)])
        add(out, mul(bandpass(bark, 900, 1.5), perc(n, 0.005, 0.05)), at, 1.0)
    return out


def fx_door_slide(rng):
    n = int(0.6 * RATE)
    hiss = mul(lowpass(noise(0.6, rng), 1200), env_adsr(n, 0.08, 0.1, 0.7, 0.25))
    hum = mul(tone(0.6, 95, 110, "tri"), env_adsr(n, 0.05, 0.1, 0.5, 0.3))
    return [a * 0.6 + b * 0.25 for a, b in zip(hiss, hum)]


def fx_bin_lid(rng):
    out = buf(0.35)
    add(out, knock(0.2, 260, rng, tau=0.03, noise_level=0.6, cutoff=4000), 0, 0.7)
    add(out, bell(0.25, 740, tau=0.05, bright=0.8), 0.005, 0.25)
    add(out, knock(0.1, 200, rng, tau=0.02, noise_level=0.5, cutoff=3000), 0.18, 0.4)
    return out


def mechanism(seconds, rng, rate, f, cutoff, clicks=True):
    """A machine run: a motor hum, a regular mechanical rattle and filtered noise, faded in and out."""
    n = int(seconds * RATE)
    hum = tone(seconds, f, shape="tri", partials=[(1, 1), (2, 0.4)])
    hiss = lowpass(noise(seconds, rng), cutoff)
    out = [h * 0.25 + s * 0.35 for h, s in zip(hum, hiss)]
    if clicks:
        t = 0.0
        while t < seconds - 0.03:
            add(out, knock(0.03, 700, rng, tau=0.004, noise_level=0.8, cutoff=5000), t, 0.35)
            t += 1.0 / rate
    return mul(out, env_adsr(n, 0.05, 0.05, 1.0, 0.12))


def fx_printer(rng):
    return mechanism(0.8, rng, 11, 140, 2200)


def fx_coffee_brew(rng):
    n = int(1.0 * RATE)
    steam = mul(highpass(noise(1.0, rng), 3000), env_adsr(n, 0.2, 0.2, 0.6, 0.3))
    out = scale(steam, 0.35)
    for _ in range(25):
        f = rng.uniform(300, 900)
        add(out, mul(tone(0.03, f, f * 1.6), perc(int(0.03 * RATE), 0.002, 0.01)), rng.uniform(0, 0.95), 0.3)
    return out


def fx_press_punch(rng):
    out = buf(0.4)
    add(out, mechanism(0.2, rng, 1, 90, 900, clicks=False), 0, 0.5)
    add(out, knock(0.2, 70, rng, tau=0.04, noise_level=0.6, cutoff=1500), 0.18, 1.0)
    return out


def fx_copier(rng):
    n = int(1.0 * RATE)
    sweep = [math.sin(math.pi * i / n) for i in range(n)]
    body = mechanism(1.0, rng, 4, 120, 1500)
    light = mul(tone(1.0, 3000, 3600), sweep)
    return [b + l * 0.04 for b, l in zip(body, light)]


def fx_stamp(rng):
    out = buf(0.25)
    add(out, knock(0.2, 130, rng, tau=0.03, noise_level=0.8, cutoff=2500), 0, 1.0)
    return out


def fx_map_print(rng):
    return mechanism(1.0, rng, 7, 110, 1600)


def fx_ballot_print(rng):
    return mechanism(0.8, rng, 14, 160, 2600)


def fx_guide_print(rng):
    return mechanism(0.9, rng, 9, 130, 2000)


def fx_typewriter(rng):
    out = buf(0.9)
    t = 0.0
    while t < 0.75:
        add(out, knock(0.03, 900, rng, tau=0.005, noise_level=0.9, cutoff=6000), t, rng.uniform(0.5, 0.8))
        t += rng.uniform(0.06, 0.11)
    add(out, bell(0.12, 2500, tau=0.05), 0.78, 0.3)
    return out


def fx_ballot_drop(rng):
    out = buf(0.3)
    add(out, burst(0.08, rng, 2400, 1.0, 0.02), 0, 0.5)
    add(out, knock(0.15, 160, rng, tau=0.035, noise_level=0.5, cutoff=1200), 0.07, 0.9)
    return out


# ---- loops (stereo, seamless) ----------------------------------------------------------------------------------

def loop_noise(seconds, rng, cutoff):
    """Low-passed noise whose end runs into its start (crossfaded over half a second)."""
    n = int(seconds * RATE)
    extra = int(0.5 * RATE)
    x = lowpass(noise(seconds + 0.5, rng), cutoff)
    out = x[:n]
    for i in range(extra):
        w = i / extra
        out[i] = out[i] * w + x[n + i] * (1 - w)
    return out


def pad(seconds, chords, level=0.12, shape="tri"):
    """Soft chords, each an equal share of the loop, crossfaded into each other (the loop wraps)."""
    n = int(seconds * RATE)
    out = [0.0] * n
    share = n // len(chords)
    fade = int(0.6 * RATE)
    for k, chord in enumerate(chords):
        for semi in chord:
            f = note_f(semi)
            # whole cycles per loop so the wrap is clean
            f = round(f * seconds) / seconds
            phase_step = f / RATE
            for i in range(-fade, share + fade):
                g = 1.0
                if i < fade:
                    g = (i + fade) / (2 * fade)
                elif i > share - fade:
                    g = (share + fade - i) / (2 * fade)
                j = (k * share + i) % n
                p = (phase_step * (k * share + i)) % 1.0
                v = (4 * abs(p - 0.5) - 1) if shape == "tri" else math.sin(TAU * p)
                out[j] += v * g * level / len(chord)
    return out


def scatter(dst, make, count, rng, gain=(0.3, 0.6)):
    for _ in range(count):
        add(dst, make(), rng.uniform(0, len(dst) / RATE), rng.uniform(*gain), wrap=True)


def stereo(left, right):
    return (left, right)


def spread(mono, rng, width=0.3):
    """A mono loop made stereo by a small circular delay on one side."""
    n = len(mono)
    d = int(rng.uniform(0.008, 0.02) * RATE)
    right = [mono[(i - d) % n] for i in range(n)]
    return ([m * (1 + width * 0.2) for m in mono], [r * (1 - width * 0.2) for r in right])


def lp_chords():
    return [(-9, -5, -2, 2), (-14, -10, -7, -3), (-11, -7, -4, 0), (-16, -12, -9, -5)]


def loop_maple(rng):
    s = LOOP_SECONDS
    music = pad(s, lp_chords(), 0.5, "sine")
    street = scale(loop_noise(s, rng, 500), 0.25)
    murmur = scale(crowd(s, rng, 6), 0.05)
    out = [a + b + c for a, b, c in zip(music, street, murmur)]
    # lazy lo-fi beat: a soft kick and hat on a 80 bpm grid that divides the loop
    step = s / round(s / 0.75)
    t = 0.0
    while t < s - 0.01:
        add(out, knock(0.12, 60, rng, tau=0.05, noise_level=0.1, cutoff=300), t, 0.25, wrap=True)
        add(out, burst(0.04, rng, 7000, 2.0, 0.01), t + step / 2, 0.05, wrap=True)
        t += step
    return spread(out, rng)


def loop_cityhall(rng):
    s = LOOP_SECONDS
    strings = pad(s, [(-12, -5, 0, 4), (-15, -8, -3, 0), (-10, -3, 2, 5), (-13, -6, -1, 3)], 0.45, "sine")
    room = scale(loop_noise(s, rng, 300), 0.2)
    out = [a + b for a, b in zip(strings, room)]
    for at in (3.0, 13.5):
        add(out, scale(fx_phone_ring(rng), 0.06), at, 1.0, wrap=True)
    scatter(out, lambda: knock(0.04, 420, rng, tau=0.006, noise_level=0.6, cutoff=6000), 30, rng, (0.03, 0.07))
    out = reverb(out, 0.35, 0.85, circular=True)
    return spread(out, rng, 0.5)


def loop_square(rng):
    s = LOOP_SECONDS
    murmur = scale(crowd(s, rng, 28), 0.35)
    out = murmur
    # a brass band far away: a simple tune, low-passed
    tune = [0, 4, 7, 4, 5, 9, 7, 4, 2, 5, 4, 2, 0, 4, 7, 12]
    step = s / (len(tune) * 2)
    band = buf(s)
    for k, semi in enumerate(tune * 2):
        add(band, brass(step * 0.9, note_f(semi - 9)), k * step, 0.3, wrap=True)
    band = lowpass(band, 900)
    out = [a + b * 0.5 for a, b in zip(out, band)]
    return spread(out, rng, 0.6)


def ticks_over(base, rng, interval, gain):
    t = 0.0
    while t < LOOP_SECONDS - 0.01:
        add(base, knock(0.03, 1800, rng, tau=0.004, noise_level=0.5, cutoff=8000), t, gain, wrap=True)
        t += interval
    return base


def loop_rush(rng):
    out = pad(LOOP_SECONDS, lp_chords(), 0.35, "sine")
    ticks_over(out, rng, 0.5, 0.35)
    return spread(out, rng)


def loop_tension(rng):
    s = LOOP_SECONDS
    n = int(s * RATE)
    drone = tone(s, 55, partials=[(1, 1), (1.5, 0.3)])
    pulse = [0.5 + 0.5 * math.sin(TAU * 1.0 * i / RATE) ** 8 for i in range(n)]
    out = [d * p * 0.4 for d, p in zip(drone, pulse)]
    out = [a + b for a, b in zip(out, scale(loop_noise(s, rng, 200), 0.15))]
    return spread(out, rng)


def loop_parade(rng):
    s = LOOP_SECONDS
    out = scale(crowd(s, rng, 16), 0.2)
    step = 0.25
    t, k = 0.0, 0
    while t < s - 0.01:
        snare = [a + b for a, b in zip(burst(0.08, rng, 2500, 0.8, 0.02), knock(0.08, 200, rng, tau=0.02, noise_level=0.0))]
        if k % 4 == 0:
            add(out, knock(0.15, 65, rng, tau=0.06, noise_level=0.2, cutoff=400), t, 0.7, wrap=True)
        add(out, snare, t, 0.35 if k % 2 == 0 else 0.2, wrap=True)
        t += step
        k += 1
    return spread(out, rng, 0.4)


def loop_debate(rng):
    s = LOOP_SECONDS
    hum = tone(s, 60, partials=[(1, 1), (2, 0.5), (3, 0.25)])
    out = [h * 0.08 + r for h, r in zip(hum, scale(loop_noise(s, rng, 800), 0.1))]
    for at in (4.0, 14.0):
        claps = buf(2.0)
        for _ in range(40):
            add(claps, burst(0.03, rng, 1800, 1.5, 0.006), rng.uniform(0, 1.8), rng.uniform(0.2, 0.4))
        add(out, mul(claps, env_adsr(len(claps), 0.3, 0.5, 0.6, 0.8)), at, 0.5, wrap=True)
    return spread(out, rng)


def chant_loop(rng, voices, gain):
    s = LOOP_SECONDS
    out = scale(crowd(s, rng, 10), 0.1)
    beat = 0.5
    pattern = (1, 1, 0, 1, 1, 1, 0, 0)   # "vote, vote, ... vote, vote, vote"
    t, k = 0.0, 0
    while t < s - 0.01:
        if pattern[k % len(pattern)]:
            shout = buf(0.3)
            for _ in range(voices):
                f = rng.uniform(160, 260)
                v = mul(bandpass(tone(0.3, f * 1.1, f, "saw"), rng.uniform(600, 1000), 2.0), env_adsr(int(0.3 * RATE), 0.02, 0.08, 0.5, 0.12))
                add(shout, v, rng.uniform(0, 0.02), 1.0 / voices)
            add(out, shout, t, gain, wrap=True)
        t += beat
        k += 1
    return out


def loop_rally(rng):
    out = chant_loop(rng, 12, 1.0)
    music = pad(LOOP_SECONDS, [(3, 7, 10), (5, 8, 12), (0, 3, 7), (7, 10, 14)], 0.25, "sine")
    return spread([a + b for a, b in zip(out, music)], rng, 0.5)


def loop_chant(rng):
    return spread(chant_loop(rng, 8, 0.9), rng, 0.4)


# ---- the catalogue ---------------------------------------------------------------------------------------------

EFFECTS = {
    "sfx_pick_pop": fx_pick_pop, "sfx_drop_soft": fx_drop_soft, "sfx_bill_flick": fx_bill_flick,
    "sfx_register": fx_register, "sfx_xp_tick": fx_xp_tick, "sfx_xp_chime": fx_xp_chime, "sfx_coin": fx_coin,
    "sfx_paid_ding": fx_paid_ding, "sfx_step_wood": fx_step("wood"), "sfx_step_marble": fx_step("marble"),
    "sfx_step_stone": fx_step("stone"), "sfx_upgrade_fanfare": fx_fanfare, "ui_tap": fx_ui_tap,
    "sfx_welcome": fx_welcome, "sfx_bell": fx_bell, "sfx_bell_soft": fx_bell_soft, "sfx_cheer": fx_cheer,
    "sfx_cheer_small": fx_cheer_small, "sfx_phone_ring": fx_phone_ring, "sfx_mission_done": fx_mission_done,
    "sfx_golf_hit": fx_golf_hit, "sfx_truck_beep": fx_truck_beep, "sfx_alert_soft": fx_alert_soft,
    "sfx_change_a": fx_change((3, 7, 10)), "sfx_change_b": fx_change((5, 9, 12)), "sfx_change_c": fx_change((7, 10, 15)),
    "sfx_pet_a": fx_pet_a, "sfx_pet_b": fx_pet_b, "sfx_door_slide": fx_door_slide, "sfx_bin_lid": fx_bin_lid,
    "sfx_printer": fx_printer, "sfx_coffee_brew": fx_coffee_brew, "sfx_press_punch": fx_press_punch,
    "sfx_copier": fx_copier, "sfx_stamp": fx_stamp, "sfx_map_print": fx_map_print,
    "sfx_ballot_print": fx_ballot_print, "sfx_guide_print": fx_guide_print, "sfx_typewriter": fx_typewriter,
    "sfx_ballot_drop": fx_ballot_drop,
}

# Machines run over and over beside the player: they sit well under the cues.
QUIET = {name: 0.45 for name in (
    "sfx_printer", "sfx_coffee_brew", "sfx_press_punch", "sfx_copier", "sfx_stamp", "sfx_map_print",
    "sfx_ballot_print", "sfx_guide_print", "sfx_typewriter", "sfx_truck_beep", "sfx_alert_soft")}

LOOPS = {
    "maple_loop": loop_maple, "cityhall_loop": loop_cityhall, "square_loop": loop_square, "amb_rush": loop_rush,
    "amb_tension": loop_tension, "amb_parade": loop_parade, "amb_debate": loop_debate, "amb_rally": loop_rally,
    "chant": loop_chant,
}

# The sounds the game plays by name: category 2 is the ambience group, 1 the effects.
NAMED = [
    {"name": name, "clip": name, "category": 2, "volume": 0.6 if name.startswith("amb_") else 0.5, "loop": True}
    for name in LOOPS if name != "chant"
] + [{"name": "chant", "clip": "chant", "category": 1, "volume": 0.5, "loop": True}]


def write_ogg(path, channels, quality):
    """Writes channels (lists of floats) to a 16-bit WAV in a temporary folder, then encodes it with oggenc."""
    left = channels[0]
    if len(channels) == 2:
        peak = max(max(abs(v) for v in channels[0]), max(abs(v) for v in channels[1]), 1e-9)
        frames = [c for pair in zip(channels[0], channels[1]) for c in pair]
        frames = [v * 0.8 / peak for v in frames]
    else:
        frames = left
    data = array.array("h", (int(max(-1.0, min(1.0, v)) * 32767) for v in frames))
    with tempfile.TemporaryDirectory() as tmp:
        wav_path = os.path.join(tmp, "clip.wav")
        with wave.open(wav_path, "wb") as w:
            w.setnchannels(len(channels))
            w.setsampwidth(2)
            w.setframerate(RATE)
            w.writeframes(data.tobytes())
        # --serial keeps the output identical run after run
        subprocess.run(["oggenc", "-Q", "-q", str(quality), "--serial", "27", "-o", path, wav_path], check=True)


def main():
    out_dir = sys.argv[1] if len(sys.argv) > 1 else os.path.join(os.path.dirname(__file__), "..", "..", "content", "audio")
    only = set(sys.argv[2:])
    os.makedirs(out_dir, exist_ok=True)
    for index, (name, make) in enumerate(sorted(EFFECTS.items())):
        if only and name not in only:
            continue
        rng = random.Random(1000 + index)
        write_ogg(os.path.join(out_dir, name + ".ogg"), [scale(normalise(fade_edges(make(rng))), QUIET.get(name, 1.0))], 3)
        print(name)
    for index, (name, make) in enumerate(sorted(LOOPS.items())):
        if only and name not in only:
            continue
        rng = random.Random(2000 + index)
        write_ogg(os.path.join(out_dir, name + ".ogg"), list(make(rng)), 0)
        print(name)
    with open(os.path.join(out_dir, "audio.json"), "w") as f:
        json.dump({"items": NAMED}, f, indent=2)
        f.write("\n")


if __name__ == "__main__":
    main()
