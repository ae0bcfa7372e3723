"""Previews the card as the draw panel shows it: back layer, card picture, front layer."""
import json
import os
import re
import sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), ".."))
from artkit import ART, SKEL  # noqa: E402
from preview import pose  # noqa: E402


def inner(svgtxt):
    return svgtxt.split('<g transform="translate(', 1)[1].split(">", 1)[1].rsplit("</g></svg>", 1)[0]


def main():
    anim, pic, outdir = sys.argv[1], sys.argv[2], sys.argv[-1]
    times = [float(x) for x in sys.argv[3:-1]]
    sk = lambda n: json.load(open(os.path.join(SKEL, n + ".json")))
    front, back = sk("card"), sk("card_back")
    ptxt = open(os.path.join(ART, "cards/pictures", pic + ".svg")).read()
    ptxt = re.sub(r"<svg ", '<svg x="-150" y="-222" ', ptxt, count=1)   # window centre is 72 px above the card centre
    os.makedirs(outdir, exist_ok=True)
    for t in times:
        b = inner(pose(back, anim, t, 700, 800)); fr = inner(pose(front, anim, t, 700, 800))
        body = (f'<svg xmlns="http://www.w3.org/2000/svg" width="700" height="800" viewBox="0 0 700 800"><rect width="700" height="800" fill="#3a2c26"/>'
                f'<g transform="translate(350,400) scale(1,-1)">{b}</g><g transform="translate(350,400)">{ptxt}</g>'
                f'<g transform="translate(350,400) scale(1,-1)">{fr}</g></svg>')
        open(os.path.join(outdir, f"{anim}_{t:05.2f}.svg"), "w").write(body)


main()
