#!/usr/bin/env python3
"""Builds the player builds: self-contained, precompiled programs that need no .NET on the player's machine, one
archive a system, in out/packages/ (or --out DIR):

    juyi-VERSION-linux-x64.tar.gz    juyi-VERSION-linux-arm64.tar.gz    the program, its resources and natives, a
                                     freedesktop entry and icons (install-desktop-entry.sh puts them in place)
    juyi-VERSION-win-x64.zip         juyi.exe, a windowed program with the game's icon
    juyi-VERSION-osx-arm64.tar.gz    梁山聚义.app (Contents/MacOS the program, Contents/Resources the icon)

Each holds LICENSES/ (every library and runtime shipped, with its licence text where its package has one) and
CREDITS.md. Usage, from anywhere (Python 3 and the .NET SDK; restore fetches the runtimes it needs):

    python3 tools/package.py [--out DIR] [RID ...]

Everything is built under the output folder, apart from the developer's own build.
"""
import argparse
import glob
import json
import os
import shutil
import subprocess
import sys
import tarfile
import xml.etree.ElementTree as ET
import zipfile

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
PROJECT = os.path.join(ROOT, "src", "game", "Juyi.csproj")
ICONS = os.path.join(ROOT, "src", "game", "resources", "icon")
RIDS = ["linux-x64", "linux-arm64", "win-x64", "osx-arm64"]
NAME = "梁山聚义"
BUNDLE_ID = "games.juyi.liangshan"

DESKTOP_ENTRY = """[Desktop Entry]
Type=Application
Version=1.0
Name=梁山聚义
Name[en]=Juyi
GenericName=Strategy game
Comment=Lead a band of outlaws of the Water Margin: recruit, pay, fight and take the realm
Exec=juyi
Icon=juyi
Terminal=false
Categories=Game;StrategyGame;
StartupWMClass=juyi
"""

INSTALL_DESKTOP_ENTRY = """#!/bin/sh
# Puts the game in the desktop's menu for this user: the entry points at the program beside this script.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
for size in 48 128 256; do
    mkdir -p "$data/icons/hicolor/${size}x${size}/apps"
    cp "$here/icons/hicolor/${size}x${size}/apps/juyi.png" "$data/icons/hicolor/${size}x${size}/apps/juyi.png"
done
mkdir -p "$data/applications"
sed "s|^Exec=juyi$|Exec=\\"$here/juyi\\"|" "$here/juyi.desktop" > "$data/applications/juyi.desktop"
echo "added 梁山聚义 to the menu ($data/applications/juyi.desktop)"
"""

INFO_PLIST = """<?xml version="1.0" encoding="UTF-8"?>
<!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
<plist version="1.0">
<dict>
  <key>CFBundleName</key><string>{name}</string>
  <key>CFBundleDisplayName</key><string>{name}</string>
  <key>CFBundleIdentifier</key><string>{bundle_id}</string>
  <key>CFBundleExecutable</key><string>juyi</string>
  <key>CFBundleIconFile</key><string>juyi.icns</string>
  <key>CFBundlePackageType</key><string>APPL</string>
  <key>CFBundleShortVersionString</key><string>{version}</string>
  <key>CFBundleVersion</key><string>{version}</string>
  <key>LSApplicationCategoryType</key><string>public.app-category.strategy-games</string>
  <key>LSMinimumSystemVersion</key><string>12.0</string>
  <key>NSHighResolutionCapable</key><true/>
</dict>
</plist>
"""


def version():
    tree = ET.parse(PROJECT)
    for v in tree.iter("Version"):
        return v.text.strip()
    return "0.0.0"


def nuget_root():
    return os.environ.get("NUGET_PACKAGES") or os.path.join(os.path.expanduser("~"), ".nuget", "packages")


def publish(rid, build, out):
    cmd = ["dotnet", "publish", PROJECT, "-c", "Release", "-r", rid, "--self-contained",
           "-p:PublishReadyToRun=true", "-p:DebugType=none", "-p:DebugSymbols=false",
           "--artifacts-path", build, "-o", out, "-nologo", "-v", "quiet",
           # nodes of its own, ended with it: a test run builds beside other builds, whose reused nodes may go away
           "-nodeReuse:false"]
    print("publishing", rid, file=sys.stderr)
    subprocess.run(cmd, check=True, stdin=subprocess.DEVNULL)


def licences(publish_dir, into):
    """LICENSES/: one line a shipped library with its licence, and each package's own licence files."""
    deps = json.load(open(os.path.join(publish_dir, "juyi.deps.json"), encoding="utf-8"))
    os.makedirs(into, exist_ok=True)
    lines = ["Libraries shipped with this build, each under its own licence:", ""]
    for key, lib in sorted(deps["libraries"].items()):
        if lib["type"] not in ("package", "runtimepack"):
            continue
        name, ver = key.split("/")
        if name.startswith("runtimepack."):
            name = name[len("runtimepack."):]
        folder = os.path.join(nuget_root(), name.lower(), ver)
        nuspec = glob.glob(os.path.join(folder, "*.nuspec"))
        licence, url = "see the package", ""
        if nuspec:
            meta = ET.parse(nuspec[0]).getroot()
            for el in meta.iter():
                tag = el.tag.split("}")[-1]
                if tag == "license" and el.text:
                    licence = el.text.strip()
                if tag == "projectUrl" and el.text:
                    url = el.text.strip()
        lines.append(f"{name} {ver}: {licence}" + (f" ({url})" if url else ""))
        for pattern in ("LICENSE*", "license*", "THIRD-PARTY-NOTICES*"):
            for f in glob.glob(os.path.join(folder, pattern)):
                if os.path.isfile(f) and not f.endswith(".nuspec"):
                    shutil.copyfile(f, os.path.join(into, f"{name}-{os.path.basename(f)}"))
    lines += ["", "The fonts under resources/fonts are under the SIL Open Font License 1.1 (OFL.txt, OFL-brush.txt there).",
              "The icons and other art are credited in CREDITS.md."]
    with open(os.path.join(into, "THIRD-PARTY.txt"), "w", encoding="utf-8") as f:
        f.write("\n".join(lines) + "\n")


def stage(rid, publish_dir, top):
    """The archive's tree under top, laid out as the system expects."""
    if rid.startswith("osx"):
        app = os.path.join(top, NAME + ".app", "Contents")
        shutil.copytree(publish_dir, os.path.join(app, "MacOS"))
        os.makedirs(os.path.join(app, "Resources"))
        shutil.copyfile(os.path.join(ICONS, "juyi.icns"), os.path.join(app, "Resources", "juyi.icns"))
        with open(os.path.join(app, "Info.plist"), "w", encoding="utf-8") as f:
            f.write(INFO_PLIST.format(name=NAME, bundle_id=BUNDLE_ID, version=version()))
    else:
        shutil.copytree(publish_dir, top)
    if rid.startswith("linux"):
        with open(os.path.join(top, "juyi.desktop"), "w", encoding="utf-8") as f:
            f.write(DESKTOP_ENTRY)
        for size in (48, 128, 256):
            d = os.path.join(top, "icons", "hicolor", f"{size}x{size}", "apps")
            os.makedirs(d)
            shutil.copyfile(os.path.join(ICONS, f"juyi-{size}.png"), os.path.join(d, "juyi.png"))
        script = os.path.join(top, "install-desktop-entry.sh")
        with open(script, "w", encoding="utf-8") as f:
            f.write(INSTALL_DESKTOP_ENTRY)
        os.chmod(script, 0o755)
    licences(publish_dir, os.path.join(top, "LICENSES"))
    shutil.copyfile(os.path.join(ROOT, "CREDITS.md"), os.path.join(top, "CREDITS.md"))


def archive(rid, top, out_dir):
    base = os.path.basename(top)
    if rid.startswith("win"):
        target = os.path.join(out_dir, base + ".zip")
        with zipfile.ZipFile(target, "w", zipfile.ZIP_DEFLATED, compresslevel=6) as z:
            for dirpath, _, files in sorted(os.walk(top)):
                for name in sorted(files):
                    full = os.path.join(dirpath, name)
                    z.write(full, os.path.join(base, os.path.relpath(full, top)))
    else:
        target = os.path.join(out_dir, base + ".tar.gz")

        def reset(info):
            # Reproducible and owned by nobody in particular; the program and scripts keep their execute bit.
            info.uid = info.gid = 0
            info.uname = info.gname = ""
            info.mode = 0o755 if info.isdir() or info.mode & 0o100 else 0o644
            return info

        with tarfile.open(target, "w:gz", compresslevel=6) as t:
            t.add(top, arcname=base, filter=reset)
    return target


def main():
    parser = argparse.ArgumentParser(description="Builds the self-contained player builds, one archive a system.")
    parser.add_argument("--out", default=os.path.join(ROOT, "out", "packages"))
    parser.add_argument("rids", nargs="*", default=RIDS, metavar="RID", help="of " + ", ".join(RIDS))
    args = parser.parse_args()
    for rid in args.rids:
        if rid not in RIDS:
            parser.error(f"unknown system {rid}; one of {', '.join(RIDS)}")
    out_dir = os.path.abspath(args.out)
    work = os.path.join(out_dir, "work")
    shutil.rmtree(work, ignore_errors=True)
    os.makedirs(work)
    for rid in args.rids:
        publish_dir = os.path.join(work, "publish", rid)
        publish(rid, os.path.join(work, "build"), publish_dir)
        top = os.path.join(work, "stage", f"juyi-{version()}-{rid}")
        stage(rid, publish_dir, top)
        print(archive(rid, top, out_dir))
    shutil.rmtree(work, ignore_errors=True)


if __name__ == "__main__":
    main()
