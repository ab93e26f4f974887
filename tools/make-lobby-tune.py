#!/usr/bin/env python3
"""Writes the lobby's looping tune: a soft pentatonic melody over a bass note, 16-bit mono WAV.

Every note fades in and out, so the loop joins without a click. Run from the repository root."""
import math
import struct
import wave

RATE = 22050
NOTE = 0.25  # seconds
MELODY = [523.25, 587.33, 659.25, 783.99, 880.00, 783.99, 659.25, 587.33,
          523.25, 659.25, 783.99, 1046.50, 880.00, 783.99, 659.25, 587.33]
BASS = [130.81] * 8 + [174.61] * 4 + [196.00] * 4


def note(freq, bass, n):
    fade = RATE // 50
    for i in range(n):
        env = min(1.0, i / fade, (n - 1 - i) / fade)
        t = i / RATE
        yield env * (0.25 * math.sin(2 * math.pi * freq * t) + 0.12 * math.sin(2 * math.pi * bass * t))


samples = []
for freq, bass in zip(MELODY, BASS):
    samples.extend(note(freq, bass, int(NOTE * RATE)))

with wave.open("content/Assets/AssetsPackage/Audio/lobby_tune.wav", "wb") as out:
    out.setnchannels(1)
    out.setsampwidth(2)
    out.setframerate(RATE)
    out.writeframes(b"".join(struct.pack("<h", round(max(-1, min(1, s)) * 32767)) for s in samples))
