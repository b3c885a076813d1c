# The macOS release, sourced by tools/package: Canvasbeat.app, zipped. The program, its assemblies and the
# .dylibs are in Contents/MacOS; the assets and the icon in Contents/Resources, where the game looks for
# its assets when it runs from a bundle. Not signed beyond the ad-hoc signatures the binaries carry.
folder="$out/$name"
rm -rf "$folder" "$out/$name.zip"
app="$folder/Canvasbeat.app"
mkdir -p "$app/Contents/Resources"
mv "$publish/assets" "$app/Contents/Resources/assets"
mv "$publish" "$app/Contents/MacOS"
cp "$packaging/canvasbeat.icns" "$app/Contents/Resources/canvasbeat.icns"
cp "$packaging/copyright" "$app/Contents/Resources/copyright.txt"
cp -r "$notices" "$app/Contents/Resources/third-party"
sed "s/@VERSION@/$numbers/g" "$packaging/Info.plist" >"$app/Contents/Info.plist"
printf 'APPL????' >"$app/Contents/PkgInfo"
command -v zip >/dev/null || { echo "tools/package: zip is missing (apt-get install zip); made the bundle only" >&2; echo "$app"; exit 0; }
# -y keeps links as links; the modes (the program's execute bit) travel in the zip's Unix fields.
(cd "$folder" && zip -qry "$out/$name.zip" Canvasbeat.app)
echo "$app"
echo "$out/$name.zip"
