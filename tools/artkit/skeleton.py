"""Writes skeleton JSON files of our own format (y-up, degrees counter-clockwise, colours RRGGBBAA)."""
import json
import os

from .shapes import SKEL


def key(t, **kw):
    """A timeline key at t seconds; times to 0.1 ms and floats to three places keep files stable."""
    d = {"time": round(t, 4)}
    for k, v in kw.items():
        d[k] = round(v, 3) if isinstance(v, float) else v
    return d


IDENTITY = {"rotate": {"value": 0}, "translate": {"x": 0, "y": 0}, "scale": {"x": 1, "y": 1}}


def complete_timelines(doc):
    """Every animation keys every bone and slot property that any animation of the figure moves,
    so switching animations never leaves a pose or tint behind from the previous one."""
    anims = doc.get("animations", {})
    bone_kinds, slot_kinds = {}, {}
    for a in anims.values():
        for b, tl in a.get("bones", {}).items():
            bone_kinds.setdefault(b, set()).update(tl)
        for sl, tl in a.get("slots", {}).items():
            slot_kinds.setdefault(sl, set()).update(tl)
    setup = {s["name"]: s for s in doc["slots"]}
    for a in anims.values():
        bones = a.setdefault("bones", {})
        for b, kinds in bone_kinds.items():
            for k in sorted(kinds):
                tl = bones.setdefault(b, {})
                if k not in tl:
                    tl[k] = [dict({"time": 0}, **IDENTITY[k])]
        slots = a.setdefault("slots", {})
        for sl, kinds in slot_kinds.items():
            for k in sorted(kinds):
                tl = slots.setdefault(sl, {})
                if k not in tl:
                    if k == "color":
                        tl[k] = [{"time": 0, "color": setup[sl].get("color", "ffffffff")}]
                    else:
                        tl[k] = [{"time": 0, "name": setup[sl].get("attachment")}]
        if not bones:
            del a["bones"]
        if not slots:
            del a["slots"]
    return doc


def write_skeleton(name, doc, complete=True):
    """Writes content/skeletons/<name>.json. `complete` fills in the identity keys (see
    complete_timelines); a figure whose animations play layered on several tracks turns it off,
    since an identity key on an upper track would override the pose of the track below."""
    doc = dict(doc) if "name" in doc else dict({"name": name}, **doc)
    if complete:
        complete_timelines(doc)
    for anim in doc.get("animations", {}).values():
        for tl in list(anim.get("bones", {}).values()) + list(anim.get("slots", {}).values()):
            for k in tl:
                tl[k].sort(key=lambda e: e["time"])
        if "events" in anim:
            anim["events"].sort(key=lambda e: e["time"])
        if "duration" in anim:
            anim["duration"] = round(anim["duration"], 3)
    for a in doc.get("attachments", {}).values():
        a.setdefault("x", 0)
        a.setdefault("y", 0)
    os.makedirs(SKEL, exist_ok=True)
    with open(os.path.join(SKEL, name + ".json"), "w", encoding="utf-8") as fh:
        json.dump(doc, fh, indent=1, ensure_ascii=False)
        fh.write("\n")
