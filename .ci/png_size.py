"""Fails unless a PNG is the width and height given: png_size.py FILE WIDTH HEIGHT."""
import struct, sys

path, want_w, want_h = sys.argv[1], int(sys.argv[2]), int(sys.argv[3])
data = open(path, "rb").read(32)
if data[:8] != b"\x89PNG\r\n\x1a\n":
    sys.exit(f"{path}: not a PNG")
w, h = struct.unpack(">II", data[16:24])
if (w, h) != (want_w, want_h):
    sys.exit(f"{path}: {w} x {h}, not {want_w} x {want_h}")
print(f"{path}: {w} x {h}")
