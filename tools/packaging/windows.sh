# The Windows release, sourced by tools/package: canvasbeat-VERSION-win-x64.zip holding one folder to unpack
# anywhere. canvasbeat.exe is a window program, so a double-click opens no console; canvasbeat.com is the
# same program marked for the console, which a console picks first for `canvasbeat ...` (.COM comes before
# .EXE), so a command there is waited for and its exit code kept.
folder="$out/$name"
rm -rf "$folder" "$out/$name.zip"
mv "$publish" "$folder"
# The licences of the game and of every library it carries (the Linux package's copyright file).
cp "$packaging/copyright" "$folder/copyright.txt"
cp -r "$notices" "$folder/third-party"
cp "$folder/canvasbeat.exe" "$folder/canvasbeat.com"
# The subsystem field of the PE optional header: 2 is a window program, 3 a console one.
pe=$(od -An -tu4 -j60 -N4 "$folder/canvasbeat.com" | tr -d ' ')
printf '\003' | dd of="$folder/canvasbeat.com" bs=1 seek=$((pe + 92)) conv=notrunc status=none
command -v zip >/dev/null || { echo "tools/package: zip is missing (apt-get install zip); made the folder only" >&2; echo "$folder"; exit 0; }
(cd "$out" && zip -qr "$name.zip" "$name")
echo "$folder"
echo "$out/$name.zip"
