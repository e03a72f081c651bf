if (args.Length >= 2 && args[0] == "--art-preview")
{
    Solemate.Desktop.Art.ArtPreview.Run(args[1]);
    return;
}

Console.WriteLine("Solemate");
