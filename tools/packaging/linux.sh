# The Linux release, sourced by tools/package: the folder, its .tar.gz and a .deb.
case "$rid" in linux-x64) arch=amd64 ;; linux-arm64) arch=arm64 ;; esac
folder="$out/$name"
rm -rf "$folder" "$out/$name.tar.gz" "$out/canvasbeat_${version}_$arch.deb"
mv "$publish" "$folder"
cp "$packaging/canvasbeat.png" "$folder/canvasbeat.png"
tar -C "$out" -czf "$out/$name.tar.gz" "$name"

# The .deb: the folder under /usr/lib/canvasbeat, a relative link in /usr/games (so it also runs where the
# package was only unpacked), the desktop entry and the icon.
stage="$work/deb"
mkdir -p "$stage/DEBIAN" "$stage/usr/lib" "$stage/usr/games" "$stage/usr/share/applications" \
  "$stage/usr/share/icons/hicolor/256x256/apps" "$stage/usr/share/doc/canvasbeat"
cp -a "$folder" "$stage/usr/lib/canvasbeat"
rm "$stage/usr/lib/canvasbeat/canvasbeat.png"
ln -s ../lib/canvasbeat/canvasbeat "$stage/usr/games/canvasbeat"
cp "$packaging/canvasbeat.png" "$stage/usr/share/icons/hicolor/256x256/apps/canvasbeat.png"
cat > "$stage/usr/share/applications/canvasbeat.desktop" <<DESKTOP
[Desktop Entry]
Type=Application
Name=Canvasbeat
GenericName=Music game
Comment=Catch the beat, paint the canvas
Exec=/usr/games/canvasbeat
Icon=canvasbeat
Terminal=false
Categories=Game;ArcadeGame;Music;
Keywords=music;rhythm;paint;
DESKTOP
cat > "$stage/usr/share/doc/canvasbeat/copyright" <<COPYRIGHT
Canvasbeat: the game, its demo songs and pictures.
The .NET runtime inside is under the MIT licence; raylib under the zlib licence; SkiaSharp under the MIT licence.
COPYRIGHT
size=$(du -sk --exclude=DEBIAN "$stage" | cut -f1)
cat > "$stage/DEBIAN/control" <<CONTROL
Package: canvasbeat
Version: $version
Architecture: $arch
Maintainer: Canvasbeat developers <canvasbeat@localhost>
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
command -v dpkg-deb >/dev/null || { echo "tools/package: dpkg-deb is missing; made the folder and the .tar.gz only" >&2; ls -1 "$out"; exit 0; }
dpkg-deb --root-owner-group -Zxz -z6 --build "$stage" "$out/canvasbeat_${version}_$arch.deb" >/dev/null
echo "$folder"
echo "$out/$name.tar.gz"
echo "$out/canvasbeat_${version}_$arch.deb"
