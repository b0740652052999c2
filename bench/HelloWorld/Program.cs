// Prints one line to the console and exits.
System.Console.WriteLine("hello");
