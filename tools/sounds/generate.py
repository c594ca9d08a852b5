#!/usr/bin/env python3
"""Writes the app's sounds: under src/Vantro/resources/Audio/menu the button click "key_up" and the looping music
"menu" (a soft pentatonic tune); under Audio/vsk the game sounds (taps, the countdown beep, round and game
results). Standard library only; the outputs are committed."""
import math
import os
import struct
import wave

RATE = 16000
AUDIO = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "src", "Vantro", "resources", "Audio")


def write(name, samples, folder="menu"):
    out = os.path.join(AUDIO, folder)
    os.makedirs(out, exist_ok=True)
    with wave.open(os.path.join(out, name + ".wav"), "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(b"".join(struct.pack("<h", int(max(-1.0, min(1.0, s)) * 32000)) for s in samples))


def tone(freq, seconds, volume, attack=0.005, decay=6.0):
    n = int(RATE * seconds)
    return [volume * min(1.0, i / (attack * RATE)) * math.exp(-decay * i / RATE)
            * (math.sin(2 * math.pi * freq * i / RATE) + 0.25 * math.sin(4 * math.pi * freq * i / RATE))
            for i in range(n)]


def click():
    # a short rising "pop"
    n = int(RATE * 0.07)
    out = []
    phase = 0.0
    for i in range(n):
        f = 700 + 900 * i / n
        phase += 2 * math.pi * f / RATE
        out.append(0.6 * math.exp(-50 * i / RATE) * math.sin(phase))
    return out


def tune():
    beat = 0.25
    notes = [523.25, 587.33, 659.25, 783.99, 880.00]  # C D E G A
    melody = [0, 2, 4, 3, 2, 1, 2, -1, 0, 1, 2, 4, 3, 2, 0, -1,
              2, 3, 4, 3, 2, 1, 0, -1, 1, 2, 1, 0, 1, 2, 0, -1]
    bass = [130.81, 98.00, 110.00, 87.31]  # C G A F
    total = int(RATE * beat * len(melody))
    mix = [0.0] * total
    for k, idx in enumerate(melody):
        if idx < 0:
            continue
        start = int(RATE * beat * k)
        for j, s in enumerate(tone(notes[idx], beat * 1.6, 0.22, decay=5.0)):
            mix[(start + j) % total] += s
    bar = len(melody) // len(bass)
    for k, f in enumerate(bass):
        start = int(RATE * beat * bar * k)
        for j, s in enumerate(tone(f, beat * bar, 0.18, attack=0.03, decay=1.2)):
            mix[(start + j) % total] += s
    return mix


def notes(freqs, step, volume=0.3, hold=1.5, decay=7.0):
    """Notes one after another, each ringing on for `hold` steps."""
    total = int(RATE * step * (len(freqs) - 1 + hold)) + 1
    mix = [0.0] * total
    for k, f in enumerate(freqs):
        start = int(RATE * step * k)
        for j, v in enumerate(tone(f, step * hold, volume, decay=decay)):
            if start + j < total:
                mix[start + j] += v
    return mix


def thud(freq_from, freq_to, seconds, volume=0.5):
    n = int(RATE * seconds)
    out, phase = [], 0.0
    for i in range(n):
        f = freq_from + (freq_to - freq_from) * i / n
        phase += 2 * math.pi * f / RATE
        out.append(volume * math.exp(-8 * i / RATE) * math.sin(phase))
    return out


write("key_up", click())
write("menu", tune())
write("item_click", click(), "vsk")
write("item_place", thud(420, 300, 0.12, 0.45), "vsk")
write("countdown", tone(880.0, 0.18, 0.35, decay=14.0), "vsk")
write("answer_correct", notes([659.25, 987.77], 0.09), "vsk")
write("answer_incorrect", thud(260, 150, 0.35), "vsk")
write("success", notes([523.25, 659.25, 783.99, 1046.5], 0.13, hold=2.5), "vsk")
write("game_over", notes([392.0, 349.23, 311.13, 261.63], 0.2, volume=0.25, hold=2.5, decay=4.0), "vsk")


# ---- every piece in its place ---------------------------------------------------------------------------------------

def rumble(seconds, volume=0.45):
    """A low shaking rumble: smoothed noise (seeded, so it comes out the same each run) that swells and dies down."""
    import random
    rng = random.Random(5140)
    n = int(RATE * seconds)
    out, level = [], 0.0
    for i in range(n):
        level += (rng.uniform(-1, 1) - level) * 0.02
        t = i / n
        envelope = min(1.0, t * 8) * (1 - t) ** 1.5
        out.append(volume * 6 * level * envelope * (0.7 + 0.3 * math.sin(2 * math.pi * 9 * i / RATE)))
    return out


write("screen_shake", rumble(1.6), "vsk")
