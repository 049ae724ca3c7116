"""Standard MIDI file writer (format 1), written byte by byte.

Events are (tick, order, bytes) triples; `order` breaks ties so that at the same
tick note-offs go before controllers and controllers before note-ons.
"""

import struct

PPQ = 480

OFF, CTRL, ON = 0, 1, 2


def vlq(value):
    """Variable-length quantity as used for delta times."""
    if value < 0:
        raise ValueError("negative delta time")
    out = [value & 0x7F]
    value >>= 7
    while value:
        out.append(0x80 | (value & 0x7F))
        value >>= 7
    return bytes(reversed(out))


class Track:
    def __init__(self, name=""):
        self.events = []
        if name:
            data = name.encode("utf-8")
            self.events.append((0, CTRL, b"\xff\x03" + vlq(len(data)) + data))

    def tempo(self, tick, bpm):
        usec = round(60_000_000 / bpm)
        self.events.append((tick, CTRL, b"\xff\x51\x03" + usec.to_bytes(3, "big")))

    def meter(self, tick, num, den):
        power = den.bit_length() - 1
        if 1 << power != den:
            raise ValueError(f"meter denominator {den} is not a power of two")
        self.events.append((tick, CTRL, bytes([0xFF, 0x58, 4, num, power, 24, 8])))

    def program(self, tick, channel, program):
        self.events.append((tick, CTRL, bytes([0xC0 | channel, program & 0x7F])))

    def control(self, tick, channel, number, value):
        self.events.append((tick, CTRL, bytes([0xB0 | channel, number & 0x7F, max(0, min(127, value))])))

    def note(self, tick, length, channel, key, velocity):
        if not 0 <= key <= 127:
            raise ValueError(f"MIDI key {key} out of range")
        velocity = max(1, min(127, int(velocity)))
        self.events.append((tick, ON, bytes([0x90 | channel, key, velocity])))
        self.events.append((tick + max(1, length), OFF, bytes([0x80 | channel, key, 0])))

    def marker(self, tick, text):
        data = text.encode("utf-8")
        self.events.append((tick, CTRL, b"\xff\x06" + vlq(len(data)) + data))

    def chunk(self):
        body = bytearray()
        now = 0
        for tick, _, data in sorted(self.events, key=lambda e: (e[0], e[1])):
            body += vlq(tick - now) + data
            now = tick
        body += b"\x00\xff\x2f\x00"
        return b"MTrk" + struct.pack(">I", len(body)) + bytes(body)


def write(path, tracks, ppq=PPQ):
    header = b"MThd" + struct.pack(">IHHH", 6, 1, len(tracks), ppq)
    with open(path, "wb") as f:
        f.write(header)
        for t in tracks:
            f.write(t.chunk())
