#!/bin/sh
# Makes the player's package, dist/blobworks-<version>-linux-x64.tar.gz:
#   tools/package.sh
# The native program `blobworks`, compiled ahead of time for x86-64-v2 (any 64-bit x86 processor of the
# last decade; the game's own `dotnet run -c Play` build is compiled for the building machine instead), with
# the content, the font and its licence, the icon, a desktop entry, the game's licence, the licences of what
# is built in, and a short README for players. It needs no .NET on the player's machine.
# Needs the .NET SDK and a C compiler (gcc or clang), like the Play build. The build lies in out/package/,
# apart from the working builds; a second run with nothing changed only packs again.
set -eu
cd "$(dirname "$0")/.."
# The native compiler builds for the machine it runs on: the linux-x64 package is made on Linux x64.
if [ "$(uname -s)" != Linux ] || [ "$(uname -m)" != x86_64 ]; then
    echo "package: the linux-x64 package is built on Linux x64; this is $(uname -s) $(uname -m)." >&2
    exit 1
fi
root=$(pwd)
work=$root/out/package
publish=$work/publish
mkdir -p "$work" dist

echo "package: compiling the native program for x86-64-v2 ..."
rm -rf "$publish"
if ! dotnet publish src/Blobworks.Desktop -c Play -p:BlobworksPackage=true -p:PublishDir="$publish/" \
        --nologo -v quiet -nodeReuse:false >"$work/build.log" 2>&1; then
    cat "$work/build.log" >&2
    echo "package: the build failed (the log is above, and in $work/build.log)." >&2
    exit 1
fi

# The version is the program's own, set in one place (Directory.Build.props).
version=$("$publish/Blobworks.Desktop" --version | sed -n 's/^Blobworks \([0-9][0-9A-Za-z.+-]*\)$/\1/p')
if [ -z "$version" ]; then
    echo "package: the built program did not print its version." >&2
    exit 1
fi
name=blobworks-$version-linux-x64
stage=$work/stage/$name
rm -rf "$work/stage"
mkdir -p "$stage/licenses"

cp "$publish/Blobworks.Desktop" "$stage/blobworks"
cp "$publish/libraylib.so" "$stage/"
cp -R "$publish/content" "$publish/assets" "$stage/"
rm -f "$stage/assets/README.md"
cp tools/package/blobworks.desktop tools/package/install-desktop-entry.sh LICENSE "$stage/"
sed "s/@VERSION@/$version/" tools/package/README.txt >"$stage/README.txt"

# The licences of what the program is built from, out of the packages this build used.
assets=$work/obj/Blobworks.Desktop/project.assets.json
packages=$(sed -n '/"packageFolders"/,/}/s/^ *"\([^"]*\)": {}.*/\1/p' "$assets" | head -n 1)
package_dir() { # nuget id in lower case -> its folder, as the build resolved it
    dir=$(sed -n "s|^ *\"path\": \"\($1/[^\"]*\)\".*|\1|p" "$assets" | head -n 1)
    [ -n "$dir" ] && [ -d "$packages$dir" ] || { echo "package: no $1 package in $packages" >&2; exit 1; }
    echo "$packages$dir"
}
raylib=$(package_dir raylib-cs)
sed "s/@RAYLIB_CS_VERSION@/${raylib##*/}/" tools/package/licenses/raylib-LICENSE.txt >"$stage/licenses/raylib-LICENSE.txt"
jitter=$(package_dir jitter2)
cp "$jitter/LICENSE" "$stage/licenses/Jitter2-LICENSE.txt"
cp "$jitter/THIRD-PARTY-NOTICES.txt" "$stage/licenses/Jitter2-THIRD-PARTY-NOTICES.txt"
# The .NET runtime compiled into the program: the compiler's notices, and the licence of its runtime pack.
compiler=$(package_dir runtime.linux-x64.microsoft.dotnet.ilcompiler)
cp "$compiler/THIRD-PARTY-NOTICES.TXT" "$stage/licenses/dotnet-THIRD-PARTY-NOTICES.txt"
cp "${packages}microsoft.netcore.app.runtime.nativeaot.linux-x64/${compiler##*/}/LICENSE.TXT" "$stage/licenses/dotnet-LICENSE.txt"

find "$stage" -type d -exec chmod 755 {} + && find "$stage" -type f -exec chmod 644 {} +
chmod 755 "$stage/blobworks" "$stage/install-desktop-entry.sh"
# Files dated by the last commit and owned by nobody in particular, so the same sources pack alike.
stamp=$(git log -1 --format=%ct 2>/dev/null || date +%s)
tarball=dist/$name.tar.gz
tar -C "$work/stage" --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$stamp" -cf - "$name" \
    | gzip -9n >"$tarball.tmp"
mv "$tarball.tmp" "$tarball"
# Symbols stay beside the build, for reading a player's crash report and for the package test.
cp "$publish/Blobworks.Desktop.dbg" "$work/$name.dbg"
echo "$tarball ($(du -k "$tarball" | cut -f1) KiB)"
