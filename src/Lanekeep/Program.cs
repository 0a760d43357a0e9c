System.Console.WriteLine("Lanekeep");
