"""Rebuilds every generated picture and skeleton of content/ and checks them.

usage: python3 tools/build_content.py            regenerate content/ in place, then check it
       python3 tools/build_content.py --verify   rebuild into a scratch folder and compare with
                                                 content/, which is left untouched; exit code 1
                                                 when a file differs, is missing, or has no generator

Pictures and skeletons are generator output: a hand edit of content/art or content/skeletons is
lost at the next regeneration, so --verify (run by CI) refuses one. Change the generator instead.
"""
import argparse
import filecmp
import os
import subprocess
import sys
import tempfile

TOOLS = os.path.dirname(os.path.abspath(__file__))
CONTENT = os.path.join(os.path.dirname(TOOLS), "content")
BUILDS = (os.path.join(TOOLS, "art-game", "build_all.py"), os.path.join(TOOLS, "art-menu", "build_all.py"))
CHECK = os.path.join(TOOLS, "artkit", "check.py")
# The generated part of content/: every .svg and .json below these folders comes from tools/.
GENERATED = (("art", ".svg"), ("skeletons", ".json"))


def build(into):
    env = dict(os.environ, ARTKIT_CONTENT=into)
    for script in BUILDS:
        subprocess.run([sys.executable, script, "--no-check"], check=True, env=env, stdout=subprocess.DEVNULL)
    return subprocess.run([sys.executable, CHECK], env=env).returncode


def generated_files(root):
    found = set()
    for folder, ext in GENERATED:
        base = os.path.join(root, folder)
        for dp, _, fns in os.walk(base):
            found.update(os.path.relpath(os.path.join(dp, fn), root) for fn in fns if fn.endswith(ext))
    return found


def verify():
    with tempfile.TemporaryDirectory(prefix="content-") as scratch:
        if build(scratch) != 0:
            return 1
        built, kept = generated_files(scratch), generated_files(CONTENT)
        differ = sorted(p for p in built & kept if not filecmp.cmp(os.path.join(scratch, p), os.path.join(CONTENT, p), shallow=False))
        missing = sorted(built - kept)
        orphans = sorted(kept - built)
        for title, files in (("differs from its generator", differ), ("is generated but not in content/", missing),
                             ("has no generator", orphans)):
            for p in files:
                print("content/%s %s" % (p, title))
        if differ or missing or orphans:
            print("content is out of step with tools/: change the generator, then run python3 tools/build_content.py")
            return 1
        print("content matches its generators: %d files" % len(built))
        return 0


def main():
    ap = argparse.ArgumentParser(description=__doc__.split("\n")[0])
    ap.add_argument("--verify", action="store_true", help="compare a scratch rebuild with content/ instead of rebuilding it")
    args = ap.parse_args()
    return verify() if args.verify else build(CONTENT)


if __name__ == "__main__":
    sys.exit(main())
