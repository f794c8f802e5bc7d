// Prints one fixed line to the console and exits.
Console.WriteLine("Hello, World!");
