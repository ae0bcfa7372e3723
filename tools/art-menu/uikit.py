"""Building blocks of the menu pictures: panels, pills, round buttons, badges."""
import os
import sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), ".."))
from artkit import *  # noqa: E402


def panel_body(w, h, header=TOMATO, header_h=110, body=CREAM, r=48, inset=0):
    """A popup card: dark outline, cream body, coloured header band (title drawn by the engine)."""
    x, y = inset, inset
    W, H = w - 2 * inset, h - 2 * inset
    s = []
    s.append(rect(x + 4, y + 14, W - 8, H - 10, r, OUT, stroke=None, extra=' opacity="0.25"'))   # drop shadow
    s.append(rect(x + 4, y + 4, W - 8, H - 16, r, body[1], sw=6))
    if header:
        hh = header_h
        s.append(path(f"M{f(x+4)},{f(y+4+r)} Q{f(x+4)},{f(y+4)} {f(x+4+r)},{f(y+4)} L{f(x+W-4-r)},{f(y+4)} "
                      f"Q{f(x+W-4)},{f(y+4)} {f(x+W-4)},{f(y+4+r)} L{f(x+W-4)},{f(y+hh)} L{f(x+4)},{f(y+hh)} Z", header[1], stroke=None))
        s.append(path(f"M{f(x+4)},{f(y+hh-12)} L{f(x+W-4)},{f(y+hh-12)} L{f(x+W-4)},{f(y+hh)} L{f(x+4)},{f(y+hh)} Z", header[2], stroke=None))
        s.append(path(f"M{f(x+r)},{f(y+22)} L{f(x+W-r)},{f(y+22)}", "none", stroke=header[0], sw=8, extra=' opacity="0.7"'))
        s.append(path(f"M{f(x+4)},{f(y+hh)} L{f(x+W-4)},{f(y+hh)}", "none", sw=5))
        # scalloped trim under the header like a cafeteria awning
        n = max(4, int((W - 8) / 60))
        step = (W - 8) / n
        sc = f"M{f(x+4)},{f(y+hh)}"
        for i in range(n):
            sc += f" Q{f(x+4+step*(i+0.5))},{f(y+hh+28)} {f(x+4+step*(i+1))},{f(y+hh)}"
        s.append(path(sc + " Z", header[1], sw=4))
    # inner stitched border
    s.append(rect(x + 22, y + (header_h + 36 if header else 22), W - 44, H - (header_h + 36 if header else 22) - 34, max(12, r - 20),
                   "none", stroke=body[2], sw=4, extra=' stroke-dasharray="14 10"'))
    s.append(rect(x + 4, y + 4, W - 8, H - 16, r, "none", sw=6))
    return "".join(s)


def pill(w, h, col, icon="", icon_x=None, icon_s=1.0, r=None, sw=5):
    """Chunky button: darker lip below, light gloss on top."""
    r = r if r is not None else h / 2
    s = [rect(3, 10, w - 6, h - 13, r, OUT, stroke=None, extra=' opacity="0.2"'),
         rect(3, 3, w - 6, h - 10, r, col[2], sw=sw),
         rect(3, 3, w - 6, h - 22, r, col[1], stroke=None),
         rect(3 + r * 0.5, 12, w - 6 - r, (h - 22) * 0.32, (h - 22) * 0.16, col[0], stroke=None, extra=' opacity="0.75"'),
         rect(3, 3, w - 6, h - 10, r, "none", sw=sw)]
    if icon:
        ix = icon_x if icon_x is not None else w / 2
        s.append(f'<g transform="translate({f(ix)},{f((h-10)/2+1)}) scale({f(icon_s)})">{icon}</g>')
    return "".join(s)


def round_btn(d, col, icon="", icon_s=1.0):
    r = d / 2
    s = [circle(r, r + 6, r - 4, OUT, stroke=None, extra=' opacity="0.2"'),
         circle(r, r, r - 4, col[2], sw=5),
         circle(r, r - 5, r - 9, col[1], stroke=None),
         ellipse(r - r * 0.25, r - r * 0.5, r * 0.35, r * 0.18, col[0], stroke=None, extra=' opacity="0.8"'),
         circle(r, r, r - 4, "none", sw=5)]
    if icon:
        s.append(f'<g transform="translate({f(r)},{f(r-3)}) scale({f(icon_s)})">{icon}</g>')
    return "".join(s)


def badge(r, col, icon="", icon_s=1.0):
    """Round medallion holding an icon, used at the top of popups."""
    s = [circle(0, 6, r, OUT, stroke=None, extra=' opacity="0.2"'), circle(0, 0, r, col[1], sw=6),
         circle(0, 0, r - 14, col[0], stroke=col[2], sw=4)]
    if icon:
        s.append(f'<g transform="scale({f(icon_s)})">{icon}</g>')
    return "".join(s)


def g(x, y, s, body, rot=0):
    return f'<g transform="translate({f(x)},{f(y)}) rotate({f(rot)}) scale({f(s)})">{body}</g>'


def label_plate(x, y, w, h, col=CREAM):
    """Inset plate where the engine writes a label."""
    return (rect(x, y + 4, w, h, h / 2, col[2], stroke=None) + rect(x, y, w, h, h / 2, col[0], stroke=col[2], sw=4))
