using Dezar.Engine.Content;
using Dezar.Tools.IconPainter;

// Writes the game's icon, drawn here rather than kept as a binary file, in the forms the packages need.
if (args.Length != 1)
{
    Console.Error.WriteLine("Usage: IconPainter OUTPUT_FOLDER   (writes icon.png, icon.icns and icon.ico)");
    return 2;
}
Directory.CreateDirectory(args[0]);
var sizes = new[] { 16, 32, 48, 128, 256, 512 };
var pngs = sizes.ToDictionary(size => size, size => PngEncoder.Encode(new Texture("icon", size, size, Icon.Paint(size))));
File.WriteAllBytes(Path.Combine(args[0], "icon.png"), pngs[256]);
File.WriteAllBytes(Path.Combine(args[0], "icon.icns"), IconFiles.Icns(pngs));
File.WriteAllBytes(Path.Combine(args[0], "icon.ico"), IconFiles.Ico(pngs));
return 0;
