#!/usr/bin/env bash
# Makes the Windows build a player unpacks and runs: artifacts/ShrineOfWealth-win-x64.zip, holding the
# folder ShrineOfWealth/ with ShrineApp.exe (self-contained, ReadyToRun, the game's icon, no console
# window), its content and settings, and no debugging files. Runs on Linux with the .NET SDK and zip.
set -euo pipefail
cd "$(dirname "$0")/.."
out=artifacts/windows
name=ShrineOfWealth
zipfile=artifacts/$name-win-x64.zip
rm -rf "$out" "$zipfile"
mkdir -p "$out"
dotnet publish src/App -c Release -r win-x64 -o "$out/$name" --nologo -v quiet "$@"
# What a player does not need: debugging symbols and API documentation.
find "$out/$name" \( -name '*.pdb' -o -name '*.dbg' \) -delete
[ -f "$out/$name/ShrineApp.exe" ] || { echo "no ShrineApp.exe was published" >&2; exit 1; }
(cd "$out" && zip -qr -X "../$name-win-x64.zip" "$name")
echo "$zipfile ($(du -h "$zipfile" | cut -f1)); unpack it and run $name\\ShrineApp.exe"
