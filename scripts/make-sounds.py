#!/usr/bin/env python3
"""Synthesises the game's music loops and sound effects into src/Game/Resources/Sounds.

Everything is made here from sine, triangle and noise sources with plain envelopes, so the clips can
be remade at any time with nothing but Python 3: `python3 scripts/make-sounds.py`. The output is
16-bit mono WAV at 22 050 Hz; the same seed gives the same files byte for byte.
"""

import math
import os
import random
import struct
import wave

RATE = 22050
OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "src", "Game", "Resources", "Sounds")
TAU = 2.0 * math.pi


def note(name):
    """Frequency of a note such as 'A4' or 'C#5'."""
    names = {"C": -9, "D": -7, "E": -5, "F": -4, "G": -2, "A": 0, "B": 2}
    semitone = names[name[0]]
    rest = name[1:]
    if rest.startswith("#"):
        semitone += 1
        rest = rest[1:]
    elif rest.startswith("b"):
        semitone -= 1
        rest = rest[1:]
    return 440.0 * 2.0 ** ((semitone + 12 * (int(rest) - 4)) / 12.0)


def buffer(seconds):
    return [0.0] * int(seconds * RATE)


def envelope(t, length, attack, release, decay=None):
    """A linear attack, a hold, and a linear release over the last `release` seconds of `length`;
    `decay` adds an exponential fall."""
    if t < 0.0 or t >= length:
        return 0.0
    level = min(1.0, t / attack) if attack > 0 else 1.0
    if t > length - release:
        level *= max(0.0, (length - t) / release)
    if decay is not None:
        level *= math.exp(-t / decay)
    return level


def add_sample(out, index, value, wrap):
    """Adds one sample; past the end of the buffer it wraps to the start, or (without `wrap`) answers
    False so the caller stops."""
    if wrap:
        index %= len(out)
    elif index >= len(out):
        return False
    out[index] += value
    return True


def add_tone(out, start, length, frequency, volume, shape="sine", attack=0.005, release=0.05,
             decay=None, slide=0.0, wrap=False, vibrato=0.0):
    """Adds one note; `decay` gives an exponential fall, `slide` a pitch change per second (ratio),
    `wrap` lets the tail continue from the start of the buffer (seamless loops)."""
    first = int(start * RATE)
    count = int(length * RATE)
    phase = 0.0
    for i in range(count):
        t = i / RATE
        f = frequency * (1.0 + slide * t) * (1.0 + vibrato * math.sin(TAU * 5.0 * t))
        phase += TAU * f / RATE
        if shape == "sine":
            v = math.sin(phase)
        elif shape == "triangle":
            v = 2.0 / math.pi * math.asin(math.sin(phase))
        elif shape == "soft":
            v = math.sin(phase) + 0.25 * math.sin(2 * phase) + 0.1 * math.sin(3 * phase)
        elif shape == "pluck":
            v = math.sin(phase) + 0.5 * math.sin(2 * phase) * math.exp(-t * 8) + 0.2 * math.sin(3 * phase) * math.exp(-t * 14)
        else:
            raise ValueError(shape)
        if not add_sample(out, first + i, v * envelope(t, length, attack, release, decay) * volume, wrap):
            break


def add_noise(out, start, length, volume, rng, cutoff_from=4000.0, cutoff_to=4000.0, decay=None,
              attack=0.002, release=0.02, wrap=False, band=False):
    """Adds filtered noise; the one-pole (or band) filter's cutoff sweeps from one value to the other."""
    first = int(start * RATE)
    count = int(length * RATE)
    low = 0.0
    low2 = 0.0
    for i in range(count):
        t = i / RATE
        cutoff = cutoff_from + (cutoff_to - cutoff_from) * (t / length)
        a = 1.0 - math.exp(-TAU * cutoff / RATE)
        low += a * (rng.uniform(-1.0, 1.0) - low)
        low2 += a * (low - low2)
        v = (low - low2) * 2.0 if band else low
        if not add_sample(out, first + i, v * envelope(t, length, attack, release, decay) * volume, wrap):
            break


def add_kick(out, start, volume, wrap=False):
    first = int(start * RATE)
    phase = 0.0
    for i in range(int(0.25 * RATE)):
        t = i / RATE
        phase += TAU * (50.0 + 90.0 * math.exp(-t * 30.0)) / RATE
        if not add_sample(out, first + i, math.sin(phase) * math.exp(-t * 14.0) * volume, wrap):
            break


def normalise(samples, peak):
    top = max(abs(s) for s in samples) or 1.0
    gain = peak / top
    return [s * gain for s in samples]


def fade_edges(samples, seconds=0.004):
    """A few milliseconds of fade at both ends so an effect never starts or stops on a step."""
    n = min(len(samples) // 2, int(seconds * RATE))
    for i in range(n):
        g = i / n
        samples[i] *= g
        samples[-1 - i] *= g
    return samples


def write(name, samples):
    path = os.path.join(OUT, name + ".wav")
    with wave.open(path, "wb") as file:
        file.setnchannels(1)
        file.setsampwidth(2)
        file.setframerate(RATE)
        frames = bytearray()
        for s in samples:
            frames += struct.pack("<h", int(round(max(-1.0, min(1.0, s)) * 32767)))
        file.writeframes(bytes(frames))
    print(f"{path}: {len(samples) / RATE:.2f} s")


# ---------------------------------------------------------------- music

def play_music(rng):
    """A bright 8-bar loop at 112 beats a minute: bass, plucked chords, a lead and light drums."""
    beat = 60.0 / 112.0
    bars = 8
    out = buffer(bars * 4 * beat)
    chords = [("C3", ["E4", "G4", "C5"]), ("A2", ["E4", "A4", "C5"]), ("F2", ["F4", "A4", "C5"]), ("G2", ["D4", "G4", "B4"])]
    lead = ["E5", "G5", "A5", "G5", "E5", "D5", "C5", "D5",
            "E5", "C5", "A4", "C5", "E5", "D5", "C5", None,
            "A5", "G5", "F5", "A5", "G5", "F5", "E5", "D5",
            "B4", "D5", "G5", "F5", "E5", "D5", "B4", None]
    for bar in range(bars):
        root, triad = chords[bar % 4]
        t0 = bar * 4 * beat
        for b in range(4):
            add_tone(out, t0 + b * beat, beat * 0.9, note(root), 0.34, "triangle", release=0.08, wrap=True)
            for n in triad:
                add_tone(out, t0 + b * beat + beat * 0.5, beat * 0.45, note(n), 0.07, "pluck", decay=0.18, release=0.05, wrap=True)
            add_kick(out, t0 + b * beat, 0.5 if b % 2 == 0 else 0.3, wrap=True)
            add_noise(out, t0 + b * beat + beat * 0.5, 0.05, 0.08, rng, 9000, 9000, decay=0.015, wrap=True, band=True)
        for step in range(4):
            n = lead[(bar * 4 + step) % len(lead)]
            if n is not None:
                add_tone(out, t0 + step * beat, beat * 0.95, note(n), 0.16, "soft", attack=0.01, release=0.12, decay=0.5, wrap=True, vibrato=0.003)
    return normalise(out, 0.55)


def menu_music(rng):
    """A slow, warm 6-bar loop at 76 beats a minute: held pads and a few bell notes."""
    beat = 60.0 / 76.0
    bars = 6
    out = buffer(bars * 4 * beat)
    pads = [["C4", "E4", "G4"], ["A3", "C4", "E4"], ["F3", "A3", "C4"], ["G3", "B3", "D4"], ["F3", "A3", "C4"], ["G3", "C4", "E4"]]
    bells = ["G5", "E5", "C6", "A5", "E5", "C5", "A5", "F5", "C5", "B5", "G5", "D5", "A5", "F5", "C6", "E5", "G5", "C6"]
    for bar, chord in enumerate(pads):
        t0 = bar * 4 * beat
        for n in chord:
            add_tone(out, t0, 4 * beat + 0.6, note(n), 0.1, "sine", attack=0.6, release=1.0, wrap=True, vibrato=0.002)
        add_tone(out, t0, 4 * beat, note(chord[0]) / 2, 0.14, "triangle", attack=0.2, release=0.8, wrap=True)
        for k in range(3):
            add_tone(out, t0 + k * beat * 1.33, 1.6, note(bells[(bar * 3 + k) % len(bells)]), 0.07, "sine", attack=0.004, decay=0.5, release=0.3, wrap=True)
    add_noise(out, 0.0, len(out) / RATE, 0.01, rng, 600, 600, attack=0.0, release=0.0, wrap=True)
    return normalise(out, 0.45)


# ---------------------------------------------------------------- effects

def ui_click(rng):
    out = buffer(0.08)
    add_tone(out, 0.0, 0.08, 1400.0, 0.8, "sine", attack=0.001, decay=0.012)
    add_tone(out, 0.0, 0.05, 2800.0, 0.3, "sine", attack=0.001, decay=0.006)
    return fade_edges(normalise(out, 0.5))


def rope_place(rng):
    """A rubbery pop: a short falling pitch over a soft thump."""
    out = buffer(0.22)
    add_tone(out, 0.0, 0.2, 520.0, 0.7, "sine", attack=0.002, decay=0.05, slide=-3.0)
    add_tone(out, 0.0, 0.15, 130.0, 0.5, "sine", attack=0.002, decay=0.04)
    add_noise(out, 0.0, 0.03, 0.2, rng, 3000, 800, decay=0.01)
    return fade_edges(normalise(out, 0.5))


def rope_stretch(rng):
    """An elastic hum that loops without a seam: whole cycles of each partial in 0.5 s."""
    seconds = 0.5
    out = buffer(seconds)
    for i in range(len(out)):
        t = i / RATE
        wobble = 1.0 + 0.25 * math.sin(TAU * 8.0 * t)
        out[i] = (math.sin(TAU * 180.0 * t) + 0.45 * math.sin(TAU * 360.0 * t) + 0.2 * math.sin(TAU * 542.0 * t)) * wobble
    return normalise(out, 0.35)


def throw(rng):
    """Air rushing past: band-passed noise whose centre sweeps up and back."""
    seconds = 0.5
    out = buffer(seconds)
    low = band = 0.0
    for i in range(len(out)):
        t = i / RATE
        shape = math.sin(math.pi * t / seconds)
        f = 2.0 * math.sin(math.pi * (350.0 + 1800.0 * shape) / RATE)
        low += f * band
        high = rng.uniform(-1.0, 1.0) - low - 0.6 * band
        band += f * high
        out[i] = band * shape * shape
    return fade_edges(normalise(out, 0.5))


def catch(rng):
    """Hands taking the box: a soft cardboard thump with a light ring."""
    out = buffer(0.3)
    add_tone(out, 0.0, 0.25, 110.0, 0.8, "sine", attack=0.002, decay=0.05)
    add_noise(out, 0.0, 0.08, 0.5, rng, 1800, 500, decay=0.02)
    add_tone(out, 0.01, 0.25, note("E5"), 0.15, "sine", attack=0.003, decay=0.08)
    return fade_edges(normalise(out, 0.5))


def delivery(rng):
    """The customer takes the box: a bright two-note doorbell."""
    out = buffer(0.9)
    add_tone(out, 0.0, 0.6, note("E6"), 0.5, "sine", attack=0.003, decay=0.25)
    add_tone(out, 0.0, 0.6, note("E7"), 0.1, "sine", attack=0.003, decay=0.1)
    add_tone(out, 0.18, 0.7, note("C6"), 0.5, "sine", attack=0.003, decay=0.3)
    add_tone(out, 0.18, 0.7, note("C7"), 0.1, "sine", attack=0.003, decay=0.12)
    return fade_edges(normalise(out, 0.55))


def win(rng):
    """A rising major arpeggio landing on a held chord."""
    out = buffer(1.6)
    for i, n in enumerate(["C5", "E5", "G5", "C6"]):
        add_tone(out, i * 0.11, 0.5, note(n), 0.35, "pluck", attack=0.003, decay=0.2)
    for n in ["C5", "E5", "G5", "C6"]:
        add_tone(out, 0.44, 1.1, note(n), 0.16, "soft", attack=0.01, decay=0.5, release=0.3, vibrato=0.004)
    return fade_edges(normalise(out, 0.6))


def box_break(rng):
    """Cardboard crumpling on the floor: a low hit and a few noisy crunches."""
    out = buffer(0.6)
    add_tone(out, 0.0, 0.3, 80.0, 0.9, "sine", attack=0.002, decay=0.07)
    for start, length, cutoff in [(0.0, 0.12, 2500), (0.07, 0.1, 1600), (0.16, 0.14, 2200), (0.3, 0.12, 1200)]:
        add_noise(out, start, length, 0.7, rng, cutoff, cutoff * 0.4, decay=0.04)
    return fade_edges(normalise(out, 0.6))


def lose(rng):
    """Three gentle falling notes, the last sagging."""
    out = buffer(1.3)
    for i, n in enumerate(["G4", "E4", "C4"]):
        last = i == 2
        add_tone(out, i * 0.22, 0.9 if last else 0.3, note(n), 0.4, "soft", attack=0.01, decay=0.5 if last else 0.16,
                 release=0.2, slide=-0.04 if last else 0.0, vibrato=0.004)
    return fade_edges(normalise(out, 0.55))


def sat_credited(rng):
    """A coin: two quick high notes."""
    out = buffer(0.45)
    add_tone(out, 0.0, 0.09, note("B5"), 0.5, "sine", attack=0.002, release=0.01)
    add_tone(out, 0.08, 0.37, note("E6"), 0.5, "sine", attack=0.002, decay=0.12)
    add_tone(out, 0.08, 0.37, note("E7"), 0.12, "sine", attack=0.002, decay=0.06)
    return fade_edges(normalise(out, 0.5))


def wheel_tick(rng):
    out = buffer(0.035)
    add_tone(out, 0.0, 0.035, 2900.0, 0.7, "sine", attack=0.0005, decay=0.004)
    add_tone(out, 0.0, 0.035, 880.0, 0.4, "sine", attack=0.0005, decay=0.007)
    return fade_edges(normalise(out, 0.45), 0.001)


def wheel_prize(rng):
    """A sparkling fanfare: a quick run up and a shimmering chord."""
    out = buffer(1.5)
    for i, n in enumerate(["G5", "C6", "E6", "G6"]):
        add_tone(out, i * 0.07, 0.3, note(n), 0.3, "sine", attack=0.002, decay=0.1)
    for n in ["C5", "G5", "C6", "E6"]:
        add_tone(out, 0.3, 1.15, note(n), 0.16, "soft", attack=0.01, decay=0.45, release=0.3, vibrato=0.006)
    for k in range(10):
        add_tone(out, 0.3 + k * 0.08, 0.12, note("C7") * (1.0 + 0.06 * (k % 3)), 0.06, "sine", attack=0.002, decay=0.03)
    return fade_edges(normalise(out, 0.6))


CLIPS = {
    "music-play": play_music,
    "music-menu": menu_music,
    "ui-click": ui_click,
    "rope-place": rope_place,
    "rope-stretch": rope_stretch,
    "throw": throw,
    "catch": catch,
    "delivery": delivery,
    "win": win,
    "box-break": box_break,
    "lose": lose,
    "sat-credited": sat_credited,
    "wheel-tick": wheel_tick,
    "wheel-prize": wheel_prize,
}


def main():
    os.makedirs(OUT, exist_ok=True)
    for index, (name, make) in enumerate(CLIPS.items()):
        write(name, make(random.Random(1000 + index)))


if __name__ == "__main__":
    main()
