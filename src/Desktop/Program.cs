System.Console.WriteLine("Slingsong");
