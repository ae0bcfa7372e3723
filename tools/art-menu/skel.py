"""Writes skeleton JSON files of our own format (y-up, degrees CCW, colours RRGGBBAA)."""
import json
import os
from svglib import ROOT

SKEL = os.path.join(ROOT, "content", "skeletons")


def key(t, **kw):
    d = {"time": round(t, 4)}
    for k, v in kw.items():
        d[k] = round(v, 3) if isinstance(v, float) else v
    return d


def write(name, bones, slots, attachments, animations):
    for anim in animations.values():
        for tl in list(anim.get("bones", {}).values()) + list(anim.get("slots", {}).values()):
            for k in tl:
                tl[k].sort(key=lambda e: e["time"])
        if "events" in anim:
            anim["events"].sort(key=lambda e: e["time"])
    doc = {"name": name, "bones": bones, "slots": slots, "attachments": attachments, "animations": animations}
    os.makedirs(SKEL, exist_ok=True)
    with open(os.path.join(SKEL, name + ".json"), "w", encoding="utf-8") as fh:
        json.dump(doc, fh, indent=1, ensure_ascii=False)
        fh.write("\n")
