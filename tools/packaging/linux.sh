# The Linux release, sourced by tools/package: the folder, its .tar.gz and a .deb laid out as Debian lays
# out a game, which lintian passes but for the libraries built into the runtime and into SkiaSharp.
arch=amd64
maintainer="Canvasbeat developers <canvasbeat@quorvel.com>"
folder="$out/$name"
deb="$out/canvasbeat_${version}_$arch.deb"
rm -rf "$folder" "$out/$name.tar.gz" "$deb"
mv "$publish" "$folder"

# The two natives arrive with their symbol tables; loading needs only the dynamic one, which stays. The
# game looks up one function of raylib's window library that raylib does not export, so raylib's
# functions are listed beside it first, in libraylib.so.symbols.
command -v readelf >/dev/null && command -v strip >/dev/null ||
  { echo "tools/package: readelf and strip are missing (apt-get install binutils)" >&2; exit 1; }
readelf -Ws --wide "$folder/libraylib.so" | awk '
  /^Symbol table / { in_symtab = ($3 == "'"'"'.symtab'"'"'") }
  in_symtab && $4 == "FUNC" && $7 != "UND" { print $2, $8 }' >"$folder/libraylib.so.symbols"
[ -s "$folder/libraylib.so.symbols" ] || { echo "tools/package: libraylib.so has no symbol table to keep" >&2; exit 1; }
strip --strip-unneeded "$folder/libraylib.so" "$folder/libSkiaSharp.so"
# Libraries, assemblies and assets are read, not run: only the program and the runtime's crash dumper are.
find "$folder" -type d -exec chmod 755 {} +
find "$folder" -type f -exec chmod 644 {} +
chmod 755 "$folder/canvasbeat" "$folder/createdump"
cp "$packaging/canvasbeat.png" "$folder/canvasbeat.png"
tar -C "$out" -czf "$out/$name.tar.gz" "$name"

# The .deb: the folder as /usr/lib/canvasbeat and a relative link to its program in /usr/games (so the
# game also runs where the package was only unpacked), with the desktop entry, the icons, the manual page,
# the software centres' metadata and the documents Debian asks for.
stage="$work/deb"
doc="$stage/usr/share/doc/canvasbeat"
mkdir -p "$stage/DEBIAN" "$stage/usr/lib" "$stage/usr/games" "$stage/usr/share/applications" \
  "$stage/usr/share/icons/hicolor/256x256/apps" "$stage/usr/share/icons/hicolor/64x64/apps" \
  "$stage/usr/share/man/man6" "$stage/usr/share/metainfo" "$stage/usr/share/lintian/overrides" "$doc"
cp -a "$folder" "$stage/usr/lib/canvasbeat"
rm "$stage/usr/lib/canvasbeat/canvasbeat.png"
ln -s ../lib/canvasbeat/canvasbeat "$stage/usr/games/canvasbeat"
install -m 644 "$packaging/canvasbeat.png" "$stage/usr/share/icons/hicolor/256x256/apps/canvasbeat.png"
install -m 644 "$packaging/canvasbeat-64.png" "$stage/usr/share/icons/hicolor/64x64/apps/canvasbeat.png"
install -m 644 "$packaging/com.quorvel.canvasbeat.desktop" "$stage/usr/share/applications/"
install -m 644 "$packaging/copyright" "$doc/copyright"
mkdir -p "$doc/third-party"
for f in "$notices"/*.txt; do
  if [ -f "$f" ]; then gzip -9n <"$f" >"$doc/third-party/$(basename "$f").gz"; fi
done
install -m 644 "$packaging/lintian-overrides" "$stage/usr/share/lintian/overrides/canvasbeat"

# Dated by the last commit, so the same sources make the same documents.
stamp=$(git -C "$root" log -1 --format=%ct 2>/dev/null || date +%s)
sed -e "s/@VERSION@/$version/g" -e "s/@DATE@/$(date -u -d "@$stamp" +%F)/g" "$packaging/com.quorvel.canvasbeat.metainfo.xml" \
  >"$stage/usr/share/metainfo/com.quorvel.canvasbeat.metainfo.xml"
printf 'canvasbeat (%s) unstable; urgency=medium\n\n  * Release %s.\n\n -- %s  %s\n' "$version" "$version" \
  "$maintainer" "$(date -u -R -d "@$stamp")" | gzip -9n >"$doc/changelog.gz"

# The manual page carries the program's own --help, and each command's. The program runs here only when
# it is this machine's; a package for another one asks the framework-dependent build.
host_rid=$(dotnet --info 2>/dev/null | sed -n 's/^ *RID: *//p' | head -1)
game_help() {
  if [ "$rid" = "$host_rid" ]; then
    "$folder/canvasbeat" "$@"
  else
    dotnet run --project "$work/source/src/App/Canvasbeat.App.csproj" -c Release -v q -nodeReuse:false -- "$@"
  fi
}
roff() { sed -e 's/\\/\\e/g' -e 's/-/\\-/g' -e "s/^[.']/\\\\\&&/"; }
game_help --help | roff >"$work/usage.roff"
for command in $(game_help --help | sed -n '/^Commands:/,/^$/s/^  \([a-z][a-z-]*\) .*/\1/p'); do
  printf '.SS %s\n.nf\n' "$command"
  game_help "$command" --help | sed '/^$/d' | roff
  printf '.fi\n'
done >"$work/commands.roff"
sed -e "s/@VERSION@/$version/g" -e "s/@DATE@/$(date -u -d "@$stamp" +%F)/g" \
  -e "/^@USAGE@\$/{r $work/usage.roff" -e 'd}' -e "/^@COMMANDS@\$/{r $work/commands.roff" -e 'd}' \
  "$packaging/canvasbeat.6.in" | gzip -9n >"$stage/usr/share/man/man6/canvasbeat.6.gz"

size=$(du -sk --exclude=DEBIAN "$stage" | cut -f1)
cat > "$stage/DEBIAN/control" <<CONTROL
Package: canvasbeat
Version: $version
Architecture: $arch
Maintainer: $maintainer
Installed-Size: $size
Depends: libc6, libstdc++6, libgcc-s1, libgl1, libx11-6, libxrandr2, libxi6, libxcursor1, libxinerama1
Recommends: fonts-dejavu-core, pulseaudio | pipewire-pulse | libasound2t64 | libasound2
Section: games
Priority: optional
Description: music game: catch paint drops in time with a song
 Paint drops fly in time with the song's strong beats; swing the paddle to send
 them onto a canvas, where every splash uncovers a little more of the song's
 picture. Import your own music files: an offline analysis finds their beats.
CONTROL
find "$stage" -type d -exec chmod 755 {} +
(cd "$stage" && find usr -type f -print0 | sort -z | xargs -0 md5sum) >"$stage/DEBIAN/md5sums"
command -v dpkg-deb >/dev/null || { echo "tools/package: dpkg-deb is missing; made the folder and the .tar.gz only" >&2; echo "$folder"; echo "$out/$name.tar.gz"; exit 0; }
dpkg-deb --root-owner-group -Zxz -z6 --build "$stage" "$deb" >/dev/null
echo "$folder"
echo "$out/$name.tar.gz"
echo "$deb"
