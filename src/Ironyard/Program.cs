Console.WriteLine("Ironyard");
