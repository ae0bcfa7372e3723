"""Regenerates every in-game picture and skeleton, then checks all content.

usage: python3 tools/art-game/build_all.py [--no-check]
"""
import os
import subprocess
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
GENERATORS = ("gen_bg.py", "gen_pupils.py", "gen_foods.py", "gen_hud.py", "gen_panels.py", "gen_fx.py")

if __name__ == "__main__":
    for script in GENERATORS:
        subprocess.run([sys.executable, os.path.join(HERE, script)], check=True, cwd=HERE)
    if "--no-check" not in sys.argv[1:]:
        sys.exit(subprocess.run([sys.executable, os.path.join(HERE, "..", "artkit", "check.py")]).returncode)
